/*
 * Moves a rectangle between two anchored positions, on a straight line in the lerp update or with
 * separate progress for x and y in the curve update.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves a rectangle transform's anchored position; a curve item moves y by the curve and x by time.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITransformAnchoredPosition : TweenItem
{
    public RectTransform? transform;

    [LuaMember]
    public TITransformAnchoredPosition()
    {
    }

    [LuaMember]
    public static TITransformAnchoredPosition Create(Transform? transform, Vector2 from, Vector2 to)
    {
        // The pattern also fails for null, so a missing transform throws here too, with "none" as
        // its name in the message.
        if (transform is not RectTransform rect)
            throw new ArgumentException($"Failed to create tween item '{nameof(TITransformAnchoredPosition)}': '{transform?.name ?? "none"}' is not a rectangle transform.", nameof(transform));
        return new() { transform = rect, fromVector2 = from, toVector2 = to };
    }

    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(transform))
            transform.anchoredPosition = Vector2.Lerp(fromVector2, toVector2, Mathf.Clamp01(factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // Unclamped, so a curve may overshoot: with y from 0 to 100, factor2 1.2 gives 120, while
        // x follows factor alone.
        if (IsLive(transform))
            transform.anchoredPosition = new Vector2(Mathf.LerpUnclamped(fromVector2.X, toVector2.X, factor), Mathf.LerpUnclamped(fromVector2.Y, toVector2.Y, factor2));
    }
}
