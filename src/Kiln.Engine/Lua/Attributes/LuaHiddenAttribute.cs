namespace Kiln.Engine.Lua;

/// <summary>Keeps a public member out of scripts.</summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field | AttributeTargets.Constructor)]
public sealed class LuaHiddenAttribute : Attribute
{
}
