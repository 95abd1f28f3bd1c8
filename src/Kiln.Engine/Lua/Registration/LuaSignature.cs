namespace Kiln.Engine.Lua;

/// <summary>One overload of a callable member: its parameters and Lua return type (null when it returns nothing).</summary>
public sealed record LuaSignature(LuaParameter[] Parameters, string? ReturnType);
