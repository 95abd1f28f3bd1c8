namespace Kiln.Engine.Lua;

/// <summary>The kind of a registered member.</summary>
public enum LuaMemberKind
{
    Method,
    Property,
    Field,
    Constructor,

    /// <summary>An operator or other metamethod (<c>__add</c>, <c>__eq</c>, <c>__tostring</c>...).</summary>
    Metamethod,
    EnumValue,
}
