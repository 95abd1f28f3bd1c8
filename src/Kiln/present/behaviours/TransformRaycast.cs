using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln;

/// <summary>Snaps its object to what a ray from it (plus <see cref="offset"/>) along <see cref="direction"/> hits: the ground below by default.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformRaycast : ScriptBehaviour
{
    [LuaMember] public Vector3 offset;
    [LuaMember] public Vector3 direction = -Vector3.UnitY;
    [LuaMember] public float distance = float.MaxValue;
    [LuaMember] public int mask;

    [LuaMember]
    public static TransformRaycast? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformRaycast>(go);

    [LuaMember]
    public static TransformRaycast? Get(GameObject? go) => CreateSingle(go);

    /// <summary>Casts now and moves to the hit point when there is one.</summary>
    [LuaMember]
    public void LocalUpdate()
    {
        var self = transform;
        if (Physics.Raycast(self.position + offset, direction, out var hit, distance, mask))
            self.position = hit.point;
    }

    protected override void FixedUpdate() => LocalUpdate();
}
