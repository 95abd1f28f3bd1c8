using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln;

/// <summary>
/// A camera boom: keeps its object <see cref="distance"/> behind the target, or nearer where something on
/// <see cref="layerMask"/> is in the way, looking at the target.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class TransformViewPoint : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public float distance;
    [LuaMember] public int layerMask;

    [LuaMember]
    public static TransformViewPoint? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformViewPoint>(go);

    [LuaMember]
    public static TransformViewPoint? Get(GameObject? go) => CreateSingle(go);

    protected override void LateUpdate()
    {
        if (target is not { IsDestroyed: false } viewed)
            return;
        var from = viewed.position;
        var back = -viewed.forward;
        transform.position = layerMask != 0 && Physics.Raycast(from, back, out var hit, distance, layerMask)
            ? hit.point
            : from + (back * distance);
        transform.LookAt(viewed);
    }

    protected override void OnDestroy() => target = null;
}
