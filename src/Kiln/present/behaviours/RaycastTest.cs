using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln;

/// <summary>
/// Casts a ray forward from its object every physics step: <see cref="onHit"/> gets what it hits each step,
/// <see cref="onHitChange"/> only when that changes (none when the ray stops hitting).
/// </summary>
[LuaClass(MarkedOnly = true)]
public class RaycastTest : ScriptBehaviour
{
    [LuaMember] public int layerMask;
    [LuaMember] public float distance = 3f;
    [LuaMember] public Action<Transform?>? onHit;
    [LuaMember] public Action<Transform?>? onHitChange;
    public Transform? hitTF;

    [LuaMember]
    public static RaycastTest? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<RaycastTest>(go);

    [LuaMember]
    public static RaycastTest? Get(GameObject? go) => CreateSingle(go);

    protected override void FixedUpdate()
    {
        if (layerMask == 0)
            return;
        var self = transform;
        if (Physics.Raycast(self.position, self.forward, out var hit, distance, layerMask) && hit.transform is { } hitTransform)
        {
            onHit?.Invoke(hitTransform);
            if (!ReferenceEquals(hitTransform, hitTF))
            {
                hitTF = hitTransform;
                onHitChange?.Invoke(hitTransform);
            }
        }
        else if (hitTF != null)
        {
            hitTF = null;
            onHitChange?.Invoke(null);
        }
    }

    protected override void OnDestroy()
    {
        onHit = onHitChange = null;
        hitTF = null;
    }
}
