namespace Kiln.Engine.Lua;

/// <summary>A parameter as scripts see it: its name and its Lua type ("number", "string", a class name...).</summary>
public sealed record LuaParameter(string Name, string LuaType, bool IsOptional = false);
