namespace Kiln.SourceGen;

internal enum LuaTypeKind
{
    Unsupported,
    Boolean,
    Number,
    Integer64,
    Enum,
    String,
    Bytes,
    Table,
    Function,
    Any,
    Object,
    Value,
    Delegate,

    /// <summary>A sequence (array, list) read from and pushed as a table 1..n.</summary>
    Sequence,

    /// <summary>A dictionary with string or integer keys, read from and pushed as a table.</summary>
    Map,
}
