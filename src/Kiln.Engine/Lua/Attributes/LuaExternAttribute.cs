namespace Kiln.Engine.Lua;

/// <summary>
/// Registers a type of another assembly, which cannot carry marks, as if it were marked <see cref="LuaClassAttribute"/>.
/// Put it on an empty <c>static partial class</c>; names listed in <see cref="Hidden"/> stay out of scripts.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LuaExternAttribute : Attribute
{
    public LuaExternAttribute(Type type, string? name = null)
    {
        Type = type;
        Name = name;
    }

    public Type Type { get; }

    public string? Name { get; }

    public bool Creatable { get; set; }

    /// <summary>
    /// Members left out of scripts: a name hides every overload, a signature one of them
    /// (<c>"Join(char, string[])"</c>, short type names, <c>"ref "</c>/<c>"out "</c> before by-reference parameters).
    /// </summary>
    public string[] Hidden { get; set; } = [];

    /// <summary>Whether only static members are visible (for types whose values reach scripts as plain Lua values, such as strings).</summary>
    public bool StaticOnly { get; set; }

    /// <summary>Member names that scripts may still use on a destroyed engine object (the others refuse it).</summary>
    public string[] AllowDestroyed { get; set; } = [];
}
