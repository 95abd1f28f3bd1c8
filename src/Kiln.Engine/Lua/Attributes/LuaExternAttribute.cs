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

    /// <summary>Member names left out of scripts.</summary>
    public string[] Hidden { get; set; } = [];

    /// <summary>Member names that scripts may still use on a destroyed engine object (the others refuse it).</summary>
    public string[] AllowDestroyed { get; set; } = [];
}
