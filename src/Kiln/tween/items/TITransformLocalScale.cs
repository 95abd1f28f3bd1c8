/*
 * Scales a transform, between two stored vectors in the lerp update or evenly on the three axes in
 * the curve update.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves a transform's local scale; a curve item scales evenly by the curve value.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITransformLocalScale : TweenItem
{
    public Transform? transform;

    [LuaMember]
    public TITransformLocalScale()
    {
    }

    [LuaMember]
    public static TITransformLocalScale Create(Transform? transform, Vector3 from, Vector3 to) => new() { transform = transform, fromVector3 = from, toVector3 = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        // The clamp is needed because Vector3.Lerp extrapolates outside 0 to 1.
        if (IsLive(transform))
            transform.localScale = Vector3.Lerp(fromVector3, toVector3, Mathf.Clamp01(factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // The curve value is the scale itself, not progress between the ends: 0.5 gives (0.5, 0.5,
        // 0.5) whatever fromVector3 and toVector3 hold.
        if (IsLive(transform))
            transform.localScale = new Vector3(factor2, factor2, factor2);
    }
}
