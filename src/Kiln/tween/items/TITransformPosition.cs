/*
 * Moves a transform in world space on the line between the two points stored by Create, by clamped
 * progress or by a curve.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves a transform's world position.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITransformPosition : TweenItem
{
    public Transform? transform;

    [LuaMember]
    public TITransformPosition()
    {
    }

    [LuaMember]
    public static TITransformPosition Create(Transform? transform, Vector3 from, Vector3 to) => new() { transform = transform, fromVector3 = from, toVector3 = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(transform))
            transform.position = Vector3.Lerp(fromVector3, toVector3, Mathf.Clamp01(factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // Not clamped, unlike the lerp update, so a curve can run past either end: with x from 0
        // to 10, factor2 1.1 gives 11.
        if (IsLive(transform))
            transform.position = Vector3.Lerp(fromVector3, toVector3, factor2);
    }
}
