/*
 * Aims its object at the target's position in late update, so moves made in the frame's ordinary
 * updates are already counted; while the target is missing or destroyed, the object keeps its last
 * rotation.
 */
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Turns its object to look at the target every frame.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformLookAt : ScriptBehaviour
{
    [LuaMember] public Transform? target;

    [LuaMember]
    public static TransformLookAt? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformLookAt>(go);

    [LuaMember]
    public static TransformLookAt? Get(GameObject? go) => CreateSingle(go);

    protected override void LateUpdate()
    {
        if (target is { IsDestroyed: false } looked)
            transform.LookAt(looked);
    }

    protected override void OnDestroy() => target = null;
}
