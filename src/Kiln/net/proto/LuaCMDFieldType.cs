namespace Kiln.Lua;

/// <summary>The wire type of a declared command field; scripts write these as plain numbers.</summary>
public enum LuaCMDFieldType
{
    Int8 = 1,
    UInt8 = 2,
    Int16 = 3,
    UInt16 = 4,
    Int32 = 5,
    UInt32 = 6,
    Float32 = 7,
    Int64 = 8,
    Float64 = 9,
    String = 10,
    Bytes = 11,
    LongBytes = 12,
    Array = 13,
    Struct = 14,
    Int32Array = 15,
    Int8Array = 16,
    Float32Array = 17,
    StringArray = 18,
    UIntV = 19,
}
