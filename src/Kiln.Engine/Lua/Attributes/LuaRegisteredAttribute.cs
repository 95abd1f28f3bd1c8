namespace Kiln.Engine.Lua;

/// <summary>
/// Written by the source generator for each type a proxy registers, so that the generator of another assembly
/// knows that type is registered and lets classes derived from it inherit its members.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class LuaRegisteredAttribute : Attribute
{
    public LuaRegisteredAttribute(Type type)
    {
        Type = type;
    }

    public Type Type { get; }
}
