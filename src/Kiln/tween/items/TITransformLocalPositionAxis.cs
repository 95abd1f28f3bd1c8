/*
 * Moves a transform along one local axis: both updates work out a single number from the stored
 * ends and hand it to SetAxis, which writes it into the chosen component.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves one component of a transform's local position: <see cref="axis"/> 1 = x, 2 = y, 3 = z.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITransformLocalPositionAxis : TweenItem
{
    public Transform? transform;
    /// <summary>
    /// A float that must equal 1, 2 or 3 exactly; with another value SetAxis writes nothing.
    /// </summary>
    public float axis = 1f;

    [LuaMember]
    public float scale = 1f;

    [LuaMember]
    public TITransformLocalPositionAxis()
    {
    }

    [LuaMember]
    public static TITransformLocalPositionAxis Create(Transform? transform, int axis, float from, float to) => new() { transform = transform, axis = axis, fromFloat = from, toFloat = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAxis(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // The curve value is progress between the ends and may overshoot: from 2 to 6, factor2
        // 1.25 gives 7.
        SetAxis(Mathf.LerpUnclamped(fromFloat, toFloat, factor2));
    }

    private void SetAxis(float value)
    {
        if (!IsLive(transform))
            return;
        // Vector3 is a value type, so this is a copy that must be assigned back; the other two
        // components keep their current values.
        var p = transform.localPosition;
        switch (axis)
        {
            case 1f: p.X = value; break;
            case 2f: p.Y = value; break;
            case 3f: p.Z = value; break;
            default: return;
        }
        transform.localPosition = p;
    }
}
