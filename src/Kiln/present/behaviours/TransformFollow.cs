using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Keeps its object at the target's position plus <see cref="offset"/>, and with <see cref="isRotate"/> at its rotation.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformFollow : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public Vector3 offset;
    [LuaMember] public bool isRotate = true;

    [LuaMember]
    public static TransformFollow? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformFollow>(go);

    [LuaMember]
    public static TransformFollow? Get(GameObject? go) => CreateSingle(go);

    /// <summary>Stores the three values and applies them at once (nothing to apply without a target).</summary>
    [LuaMember]
    public void Bind(Transform? target, Vector3 offset, bool isRotate)
    {
        this.target = target;
        this.offset = offset;
        this.isRotate = isRotate;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (target is not { IsDestroyed: false } followed)
            return;
        var self = transform;
        if (isRotate)
            self.SetPositionAndRotation(followed.position + offset, followed.rotation);
        else
            self.position = followed.position + offset;
    }

    protected override void OnDestroy() => target = null;
}
