namespace Kiln.Engine.Lua;

/// <summary>
/// Makes a class, struct or enumeration visible to scripts under its full name (or <see cref="Name"/>). Every
/// public member declared on it, or on unmarked base classes, is visible unless marked <see cref="LuaHiddenAttribute"/>;
/// with <see cref="MarkedOnly"/> only the members marked <see cref="LuaMemberAttribute"/> are.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum | AttributeTargets.Interface, Inherited = false)]
public sealed class LuaClassAttribute : Attribute
{
    public LuaClassAttribute(string? name = null)
    {
        Name = name;
    }

    /// <summary>The script name, dotted ("Kiln.Load.LoadManager"); the full C# name when null.</summary>
    public string? Name { get; }

    /// <summary>Whether scripts may create instances by calling the class table (its public constructors).</summary>
    public bool Creatable { get; set; }

    /// <summary>Whether only members marked <see cref="LuaMemberAttribute"/> are visible (constructors follow <see cref="Creatable"/>).</summary>
    public bool MarkedOnly { get; set; }
}
