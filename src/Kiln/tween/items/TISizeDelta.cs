/*
 * Writes a size between fromVector2 and toVector2 to the rectangle at each UpdateValueByLerp call;
 * Create only stores the target and both ends.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves a rectangle transform's size delta.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TISizeDelta : TweenItem
{
    public RectTransform? rectTF;

    [LuaMember]
    public TISizeDelta()
    {
    }

    [LuaMember]
    public static TISizeDelta Create(RectTransform? rectTF, Vector2 from, Vector2 to) => new() { rectTF = rectTF, fromVector2 = from, toVector2 = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        // Vector2.Lerp extrapolates outside 0 to 1, so the clamp keeps the size between its ends:
        // factor 1.2 gives toVector2.
        if (IsLive(rectTF))
            rectTF.sizeDelta = Vector2.Lerp(fromVector2, toVector2, Mathf.Clamp01(factor));
    }
}
