namespace Kiln.Lua;

/// <summary>The VM state a command is encoded from or decoded into, and the stack slot of its field-name table.</summary>
internal readonly struct ProtoScope(nint state, int names)
{
    public nint L { get; } = state;

    /// <summary>Absolute stack index of the <see cref="FieldNameTable"/>.</summary>
    public int Names { get; } = names;
}
