using System.Numerics;
using Kiln.Engine.Lua;

namespace Kiln;

/// <summary>A layout element with a set size and offset.</summary>
[LuaClass(MarkedOnly = true)]
public class TFLayoutEnement : TFLayoutEnementBase
{
    [LuaMember] public Vector3 size;
    [LuaMember] public Vector3 offset;

    [LuaMember]
    public override Vector3 GetSize() => size;

    [LuaMember]
    public override Vector3 GetOffset() => offset;
}
