using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Scales its object with its distance to the target, so it keeps its apparent size as seen from the target.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformKeepSize : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public float normalDistance = 10f;
    public float nowDistance;

    [LuaMember]
    public static TransformKeepSize? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformKeepSize>(go);

    [LuaMember]
    public static TransformKeepSize? Get(GameObject? go) => CreateSingle(go);

    protected override void LateUpdate()
    {
        if (target is not { IsDestroyed: false } viewer)
            return;
        nowDistance = Vector3.Distance(transform.position, viewer.position);
        // No size is normal at a distance of zero or less: the scale stays.
        if (normalDistance > 0)
            transform.localScale = Vector3.One * (nowDistance / normalDistance);
    }

    protected override void OnDestroy() => target = null;
}
