using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>The reverse of <see cref="TransformFollow"/>: keeps the target at its object's position plus <see cref="TransformFollowBase.offset"/>.</summary>
[LuaClass(MarkedOnly = true)]
public class TransformReFollow : TransformFollowBase
{
    [LuaMember]
    public static TransformReFollow? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<TransformReFollow>(go);

    [LuaMember]
    public static TransformReFollow? Get(GameObject? go) => CreateSingle(go);

    private protected override bool TargetFollows => true;
}
