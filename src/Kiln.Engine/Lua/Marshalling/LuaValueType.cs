namespace Kiln.Engine.Lua;

/// <summary>The userdata kind of a value type copied into Lua, the same in every server of the process.</summary>
public static class LuaValueType<T> where T : unmanaged
{
    public static readonly int Id = LuaValueKinds.Next();
}
