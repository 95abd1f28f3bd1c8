using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>Carries animation curves, authored on an object, for the scripts.</summary>
[LuaClass(MarkedOnly = true)]
public class AnimCurve : ScriptBehaviour
{
    [LuaMember] public AnimationCurve[] curves = [];

    [LuaMember]
    public static AnimCurve? CreateSingle(GameObject? go) => EngineHelper.CreateSingleComponent<AnimCurve>(go);

    [LuaMember]
    public static AnimCurve? Get(GameObject? go) => CreateSingle(go);
}
