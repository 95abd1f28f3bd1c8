using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.UI;

/// <summary>
/// Keeps a UI element over a point in the world (a name plate over a character): after all per-frame work the
/// target's position plus <see cref="offset"/>, seen by the map camera, becomes the element's anchored position
/// when it moved on screen. A destroyed target leaves the element where it is.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class UIFollow : ScriptBehaviour
{
    public Transform? target;
    public Vector3 offset;
    public RectTransform? selfRT;
    public Vector2 screenPoint;
    public Vector2 lpos;
    public Vector2 newLPos;

    [LuaMember]
    public void SetTarget(Transform? target, Vector3 offset)
    {
        this.target = target;
        this.offset = offset;
    }

    protected override void Awake()
    {
        selfRT = transform as RectTransform;
        lpos = selfRT?.anchoredPosition ?? Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        if (target is not { IsDestroyed: false } followed || selfRT is not { IsDestroyed: false } self)
        {
            return;
        }
        var world = followed.position + offset;
        screenPoint = Kiln.Cam.CameraManager.WorldPointToScreenPoint(world);
        newLPos = UIManager.ScreenPointToRootUIPoint(screenPoint);
        if (newLPos != lpos)
        {
            self.anchoredPosition = newLPos;
            lpos = newLPos;
        }
    }

    protected override void OnDestroy() => target = null;
}
