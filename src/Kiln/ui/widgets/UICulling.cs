using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.UI;

/// <summary>
/// Switches the children of a UI element off while the element lies outside its parent's rectangle (a scrolled-out
/// list entry) and on again when it comes back; the element itself stays active. Without a rectangle parent it does
/// nothing and stays visible.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class UICulling : ScriptBehaviour
{
    public RectTransform? parentRT;
    public RectTransform? selfRT;
    public Rect selfRect;

    private bool visible = true;

    [LuaMember]
    public bool isVisable => visible;

    protected override void Awake()
    {
        selfRT = transform as RectTransform;
        parentRT = transform.parent as RectTransform;
        selfRect = selfRT?.rect ?? default;
        visible = true;
    }

    protected override void Update()
    {
        if (selfRT is not { IsDestroyed: false } self)
        {
            return;
        }
        if (!ReferenceEquals(self.parent, parentRT))
        {
            parentRT = self.parent as RectTransform;
        }
        if (parentRT is not { } parent)
        {
            return;
        }
        var size = self.rect.size;
        var position = self.anchoredPosition;
        selfRect = new Rect(position.X - (size.X * 0.5f), position.Y - (size.Y * 0.5f), size.X, size.Y);
        var area = parent.rect;
        var now = selfRect.xMin < area.xMax && selfRect.xMax > area.xMin && selfRect.yMin < area.yMax && selfRect.yMax > area.yMin;
        if (now != visible)
        {
            visible = now;
            UIUtil.SetChildrenActive(self, now);
        }
    }
}
