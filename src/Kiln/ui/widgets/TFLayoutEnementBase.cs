using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>What a child of a <see cref="TFLayoutGroup"/> reports: its size along the line and an offset from its slot.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnementBase : ScriptBehaviour
{
    [LuaMember]
    public virtual Vector3 GetSize() => Vector3.Zero;

    [LuaMember]
    public virtual Vector3 GetOffset() => Vector3.Zero;
}
