/*
 * Turns a transform by blending its three local Euler angles as plain numbers between the ends
 * stored by Create.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Turns a transform's local Euler angles component by component, without wrap-around.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITransformLocalEulerAngles : TweenItem
{
    public Transform? transform;

    [LuaMember]
    public TITransformLocalEulerAngles()
    {
    }

    [LuaMember]
    public static TITransformLocalEulerAngles Create(Transform? transform, Vector3 from, Vector3 to) => new() { transform = transform, fromVector3 = from, toVector3 = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        // The numbers are not taken modulo 360: 350 to 10 passes 180 halfway instead of crossing
        // 0, and 0 to 360 makes a full turn.
        if (IsLive(transform))
            transform.localEulerAngles = Vector3.Lerp(fromVector3, toVector3, Mathf.Clamp01(factor));
    }
}
