namespace Kiln.Engine.Lua;

/// <summary>
/// A registered member, written by the source generator: the entry points scripts reach and its description.
/// <see cref="Function"/> is an unmanaged C function (methods, constructors, metamethods); <see cref="Getter"/>
/// and <see cref="Setter"/> are managed <c>delegate*&lt;nint, int&gt;</c> called by the class's index functions.
/// </summary>
public sealed class LuaMemberBinding
{
    public required string Name { get; init; }

    public required LuaMemberKind Kind { get; init; }

    public bool IsStatic { get; init; }

    public nint Function { get; init; }

    public nint Getter { get; init; }

    public nint Setter { get; init; }

    /// <summary>The value of an enumeration member.</summary>
    public long EnumValue { get; init; }

    /// <summary>The Lua type of a property or field.</summary>
    public string? ValueType { get; init; }

    /// <summary>The overloads of a method, constructor or metamethod.</summary>
    public LuaSignature[] Signatures { get; init; } = [];

    public bool CanRead => Getter != 0;

    public bool CanWrite => Setter != 0;
}
