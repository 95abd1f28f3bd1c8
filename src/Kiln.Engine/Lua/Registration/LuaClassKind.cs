namespace Kiln.Engine.Lua;

/// <summary>How a registered type appears in scripts.</summary>
public enum LuaClassKind
{
    /// <summary>A reference type: one userdata per object, static members on the class table.</summary>
    Class,

    /// <summary>A value type copied into each userdata.</summary>
    Value,

    /// <summary>An enumeration: a table of integers.</summary>
    Enum,
}
