using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>The reverse of <see cref="TransformFollow"/>: keeps the target at its object's position plus <see cref="offset"/>.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformReFollow : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public Vector3 offset;
    [LuaMember] public bool isRotate = true;

    [LuaMember]
    public static TransformReFollow? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformReFollow>(go);

    [LuaMember]
    public static TransformReFollow? Get(GameObject? go) => CreateSingle(go);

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
        if (target is not { IsDestroyed: false } moved)
            return;
        var self = transform;
        if (isRotate)
            moved.SetPositionAndRotation(self.position + offset, self.rotation);
        else
            moved.position = self.position + offset;
    }

    protected override void OnDestroy() => target = null;
}
