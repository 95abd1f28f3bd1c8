using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Keeps its object at the target's position plus <see cref="TransformFollowBase.offset"/>, and with <see cref="TransformFollowBase.isRotate"/> at its rotation.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformFollow : TransformFollowBase
{
    [LuaMember]
    public static TransformFollow? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformFollow>(go);

    [LuaMember]
    public static TransformFollow? Get(GameObject? go) => CreateSingle(go);

    private protected override bool TargetFollows => false;
}
