/*
 * Converts one schema field between a Lua message table and its binary form. Encode fetches the
 * value by the field's name, writes it according to Type and restores the Lua stack; Decode reads
 * the stream and stores the result under the same name. Structs and arrays recurse through
 * EncodeFields and DecodeFields, with a command's root field at the top. The stream carries
 * neither names nor type marks, so the order of Fields is the format, and both ends must declare
 * the same schema.
 */
using Kiln.Engine.Lua;
using Kiln.Util;

namespace Kiln.Lua;

/// <summary>
/// One declared field of a command body: its key in the message table, its wire type and, for arrays and
/// structs, its sub-fields in wire order.
/// </summary>
public sealed partial class LuaCMDField
{
    // Holds the bytes of a received text while the stream hides its buffer; main thread only, as the codec is.
    private static readonly byte[] TextScratch = new byte[ByteUtil.StringMaxLen];

    /// <summary>
    /// Slot of Name in the table at scope.Names. That table must be brought up to date after the
    /// field is declared, which FieldNameTable.Push does on each call by adding the names still
    /// missing.
    /// </summary>
    private readonly int key;
    /// <summary>
    /// False for a type number outside the enum. Encode then writes nothing, and Decode matches no
    /// case, so such a field takes no bytes and never appears in the message.
    /// </summary>
    private readonly bool known;

    public LuaCMDField(string name, LuaCMDFieldType type, IEnumerable<LuaCMDField>? fields = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        this.Name = name;
        this.Type = type;
        key = FieldNames.NumberOf(name);
        known = Enum.IsDefined(type);
        // The pattern covers both types before && applies, so a null list leaves either one
        // without sub-fields, and sub-fields given to any other type are ignored.
        if (type is LuaCMDFieldType.Array or LuaCMDFieldType.Struct && fields is not null)
        {
            this.Fields.AddRange(fields);
        }
    }

    public string Name { get; }

    public LuaCMDFieldType Type { get; }

    /// <summary>Sub-fields of an <c>Array</c> or <c>Struct</c>; empty for every other type.</summary>
    public List<LuaCMDField> Fields { get; } = [];

    /// <summary>A script number as a 64-bit float; anything else fails.</summary>
    public static double ToDouble(object? o) => o switch
    {
        double d => d,
        float f => f,
        long l => l,
        int i => i,
        _ => throw new InvalidCastException($"Failed to read a number: the value is {o?.GetType().Name ?? "nil"}."),
    };

    /// <summary>Empties the sub-field lists, recursively.</summary>
    public void Clear()
    {
        // Goes down before emptying its own list, as the sub-fields could not be reached from here
        // afterwards.
        foreach (var field in Fields)
        {
            field.Clear();
        }

        Fields.Clear();
    }

    /// <summary>Writes the value t[name] of the table at <paramref name="table"/> (an absolute index).</summary>
    internal void Encode(in ProtoScope scope, int table, MemoryStream ms)
    {
        var L = scope.L;
        if (!known)
        {
            return;
        }

        // Pushes the name, which rawget then replaces with t[name]: with the top at 3, the name
        // lands at 4 and the value takes its place at 4. Raw access skips metamethods, and a
        // missing key gives nil, which goes to the conversion for the type.
        LuaNative.lua_rawgeti(L, scope.Names, key);
        LuaNative.lua_rawget(L, table);
        var value = LuaNative.lua_gettop(L);
        switch (this.Type)
        {
            case LuaCMDFieldType.Int8:
                // In C#'s default unchecked context the cast keeps the low 8 bits, so 200 goes out
                // as the byte 0xC8, which reads back as -56. The other narrow integer cases cast
                // in the same way.
                ByteUtil.WriteInt8(ms, (sbyte)LuaValues.ToInt32(L, value, Name));
                break;
            case LuaCMDFieldType.UInt8:
                ByteUtil.WriteUInt8(ms, (byte)LuaValues.ToInt32(L, value, Name));
                break;
            case LuaCMDFieldType.Int16:
                ByteUtil.WriteInt16(ms, (short)LuaValues.ToInt32(L, value, Name));
                break;
            case LuaCMDFieldType.UInt16:
                ByteUtil.WriteUInt16(ms, (ushort)LuaValues.ToInt32(L, value, Name));
                break;
            case LuaCMDFieldType.Int32:
                ByteUtil.WriteInt32(ms, LuaValues.ToInt32(L, value, Name));
                break;
            case LuaCMDFieldType.UInt32:
                ByteUtil.WriteUInt32(ms, LuaValues.ToUInt32(L, value, Name));
                break;
            case LuaCMDFieldType.Float32:
                // Rounds to the nearest 32-bit float, so a script's 0.1 does not come back as
                // exactly 0.1; Float64 keeps the number whole.
                ByteUtil.WriteFloat32(ms, (float)LuaValues.Number(L, value, Name));
                break;
            case LuaCMDFieldType.Int64:
                ByteUtil.WriteInt64(ms, LuaValues.ToInt64(L, value, Name));
                break;
            case LuaCMDFieldType.Float64:
                ByteUtil.WriteFloat64(ms, LuaValues.Number(L, value, Name));
                break;
            case LuaCMDFieldType.UIntV:
                ByteUtil.WriteUIntVar(ms, LuaValues.ToInt64(L, value, Name));
                break;
            case LuaCMDFieldType.String:
                LuaValues.WriteText(L, value, ms, Name);
                break;
            case LuaCMDFieldType.Bytes:
                WriteBytes(ms, LuaValues.Bytes(L, value, Name));
                break;
            case LuaCMDFieldType.LongBytes:
                ByteUtil.WriteLongBytes(ms, LuaValues.Bytes(L, value, Name));
                break;
            case LuaCMDFieldType.Struct:
                EncodeStruct(scope, value, ms);
                break;
            case LuaCMDFieldType.Array:
                EncodeArray(scope, value, ms);
                break;
            // The arrays of plain values come here; EncodeTypedArray looks at Type again to choose
            // the element format.
            default:
                EncodeTypedArray(L, value, ms);
                break;
        }

        // Removes the value and anything left above it, so the next field starts from the same
        // top. A fault skips this line; the public LuaCMD.Encode then resets the stack in its
        // finally block.
        LuaNative.lua_settop(L, value - 1);
    }

    /// <summary>Reads a value and stores it as t[name] in the table at <paramref name="table"/> (an absolute index).</summary>
    internal void Decode(in ProtoScope scope, int table, MemoryStream ms)
    {
        var L = scope.L;
        // Each read happens before its key is pushed, so a read that throws leaves no half-made
        // pair on the stack.
        switch (this.Type)
        {
            case LuaCMDFieldType.Int8:
                SetInteger(scope, table, ByteUtil.ReadInt8(ms));
                break;
            case LuaCMDFieldType.UInt8:
                SetInteger(scope, table, ByteUtil.ReadUInt8(ms));
                break;
            case LuaCMDFieldType.Int16:
                SetInteger(scope, table, ByteUtil.ReadInt16(ms));
                break;
            case LuaCMDFieldType.UInt16:
                SetInteger(scope, table, ByteUtil.ReadUInt16(ms));
                break;
            case LuaCMDFieldType.Int32:
                SetInteger(scope, table, ByteUtil.ReadInt32(ms));
                break;
            case LuaCMDFieldType.UInt32:
                // Widening to a 64-bit integer keeps the upper half of the range positive:
                // 4294967295 stays 4294967295.
                SetInteger(scope, table, ByteUtil.ReadUInt32(ms));
                break;
            case LuaCMDFieldType.Int64:
                SetInteger(scope, table, ByteUtil.ReadInt64(ms));
                break;
            case LuaCMDFieldType.UIntV:
                SetInteger(scope, table, ByteUtil.ReadUIntVar(ms));
                break;
            case LuaCMDFieldType.Float32:
                SetNumber(scope, table, ByteUtil.ReadFloat32(ms));
                break;
            case LuaCMDFieldType.Float64:
                SetNumber(scope, table, ByteUtil.ReadFloat64(ms));
                break;
            case LuaCMDFieldType.String:
                // The span may point into the shared TextScratch, so it is handed to Lua before
                // any other text is read.
                var text = ReadText(ms);
                LuaNative.lua_rawgeti(L, scope.Names, key);
                LuaValues.PushText(L, text);
                LuaNative.lua_rawset(L, table);
                break;
            case LuaCMDFieldType.Bytes:
                SetObject(scope, table, ByteUtil.ReadBytes(ms));
                break;
            case LuaCMDFieldType.LongBytes:
                SetObject(scope, table, ByteUtil.ReadLongBytes(ms));
                break;
            case LuaCMDFieldType.Struct:
                // The table enters the message before its fields are read, so fields read before a
                // failure remain visible there. Fields.Count sizes it for one key per sub-field.
                var inner = AttachTable(scope, table, 0, Fields.Count);
                DecodeFields(scope, inner, ms);
                LuaNative.lua_settop(L, inner - 1);
                break;
            case LuaCMDFieldType.Array:
                DecodeArray(scope, table, ms);
                break;
            case LuaCMDFieldType.Int32Array:
            case LuaCMDFieldType.Int8Array:
            case LuaCMDFieldType.Float32Array:
            case LuaCMDFieldType.StringArray:
                DecodeTypedArray(scope, table, ms);
                break;
        }
    }

    /// <summary>Writes every sub-field from the table at <paramref name="table"/>.</summary>
    internal void EncodeFields(in ProtoScope scope, int table, MemoryStream ms)
    {
        // Relies on each field leaving the stack as it was, so that the table index holds for the
        // next one.
        foreach (var field in Fields)
        {
            field.Encode(scope, table, ms);
        }
    }

    /// <summary>Reads every sub-field into the table at <paramref name="table"/>.</summary>
    internal void DecodeFields(in ProtoScope scope, int table, MemoryStream ms)
    {
        foreach (var field in Fields)
        {
            field.Decode(scope, table, ms);
        }
    }

    private void WriteBytes(MemoryStream ms, byte[] bytes)
    {
        // 65535 bytes pass and 65536 fail before anything is written. LongBytes bypasses this
        // check, as it has its own writer.
        if (bytes.Length > ushort.MaxValue)
        {
            throw new FieldFault(Name, $"{bytes.Length} bytes do not fit its 16-bit count field");
        }

        ByteUtil.WriteBytes(ms, bytes);
    }

    /// <summary>
    /// Reads a 16-bit byte count and then that many bytes. The result is only a view that the next
    /// text may overwrite, so callers use it at once and do not keep it.
    /// </summary>
    private static ReadOnlySpan<byte> ReadText(MemoryStream ms)
    {
        int count = ByteUtil.ReadUInt16(ms);
        // Checked before the bytes are taken, because TextScratch has room for only StringMaxLen
        // of them while the count can reach 65535.
        ByteUtil.CheckStringLen(count);
        return StreamWindow.Take(ms, count, TextScratch, "String");
    }
}
