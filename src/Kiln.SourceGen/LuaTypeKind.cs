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
}
