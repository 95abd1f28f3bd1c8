/*
 * Copies a live target's facing late in each frame, so the object turns parallel to the target's
 * forward axis, not toward its position; with no target the rotation stays as it was.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Turns its object to look along the target's forward direction (<see cref="reverse"/>) or against it.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformFaceTo : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public bool reverse = true;

    [LuaMember]
    public static TransformFaceTo? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformFaceTo>(go);

    [LuaMember]
    public static TransformFaceTo? Get(GameObject? go) => CreateSingle(go);

    protected override void LateUpdate()
    {
        if (target is not { IsDestroyed: false } faced)
            return;
        var forward = reverse ? faced.forward : -faced.forward;
        // A direction of almost no length defines no rotation, so the last one is kept.
        if (forward.LengthSquared() > 1e-12f)
            transform.rotation = Rotations.LookRotation(forward, Vector3.UnitY);
    }

    protected override void OnDestroy() => target = null;
}
