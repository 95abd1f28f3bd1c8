/*
 * Moves structs, arrays of structs and arrays of plain values between Lua tables and the byte
 * stream. An array travels as a 16-bit count followed by its elements; a struct is just its fields
 * in order, with no header. Encode and Decode call in here by type, and the struct forms recurse
 * through EncodeFields and DecodeFields. Every level works on absolute Lua stack indices and pops
 * what it pushed, while decoding attaches each new table to its parent before filling it.
 */
using Kiln.Engine.Lua;
using Kiln.Util;

namespace Kiln.Lua;

public sealed partial class LuaCMDField
{
    private void EncodeStruct(in ProtoScope scope, int value, MemoryStream ms)
    {
        LuaValues.Table(scope.L, value, Name);
        // Comes before the fields, since each of them pushes its key and value above this struct's
        // table.
        Reserve(scope.L);
        try
        {
            EncodeFields(scope, value, ms);
        }
        catch (FieldFault fault)
        {
            // Builds the path from the inside out: a fault in 'x' of struct 'pos' becomes 'pos.x'.
            // The bare throw passes on the same fault, so outer levels can add to it.
            fault.Within(Name);
            throw;
        }
    }

    private void EncodeArray(in ProtoScope scope, int value, MemoryStream ms)
    {
        var L = scope.L;
        var count = WriteCount(L, value, ms);
        Reserve(L);
        for (var i = 1; i <= count; i++)
        {
            var element = ElementAt(L, value, i);
            if (LuaNative.lua_type(L, element) != LuaNative.TypeTable)
            {
                throw LuaValues.Mismatch($"{Name}[{i}]", LuaNative.lua_type(L, element), "a table");
            }

            try
            {
                EncodeFields(scope, element, ms);
            }
            catch (FieldFault fault)
            {
                // A fault in 'hp' of the second element of 'units' is reported as 'units[2].hp',
                // counting from 1 as Lua does.
                fault.Within($"{Name}[{i}]");
                throw;
            }

            // Pops the element, so the stack stays equally deep however long the array is.
            LuaNative.lua_settop(L, element - 1);
        }
    }

    private void EncodeTypedArray(nint L, int value, MemoryStream ms)
    {
        var count = WriteCount(L, value, ms);
        for (var i = 1; i <= count; i++)
        {
            var element = ElementAt(L, value, i);
            try
            {
                switch (this.Type)
                {
                    case LuaCMDFieldType.Int32Array:
                        ByteUtil.WriteInt32(ms, LuaValues.ToInt32(L, element, Name));
                        break;
                    case LuaCMDFieldType.Int8Array:
                        ByteUtil.WriteInt8(ms, (sbyte)LuaValues.ToInt32(L, element, Name));
                        break;
                    case LuaCMDFieldType.Float32Array:
                        ByteUtil.WriteFloat32(ms, (float)LuaValues.Number(L, element, Name));
                        break;
                    // StringArray is written here; it has no case of its own.
                    default:
                        LuaValues.WriteText(L, element, ms, Name);
                        break;
                }
            }
            catch (FieldFault fault)
            {
                // The conversions were given only the field name, so their fault says 'ids'. A new
                // one replaces it to say 'ids[3]' and keeps the reason.
                throw new FieldFault($"{Name}[{i}]", fault.Message);
            }

            LuaNative.lua_settop(L, element - 1);
        }
    }

    /// <summary>Checks the array's table and writes its length as the 16-bit count.</summary>
    private int WriteCount(nint L, int value, MemoryStream ms)
    {
        LuaValues.Table(L, value, Name);
        // The raw length ignores a __len metamethod. For a list with nil holes Lua may return any
        // border, so scripts must pass lists without gaps.
        var count = (long)LuaNative.lua_rawlen(L, value);
        // 65535 elements still pass; 65536 fail before any byte of this field is written.
        if (count > ushort.MaxValue)
        {
            throw new FieldFault(Name, $"{count} elements do not fit its 16-bit count field");
        }

        ByteUtil.WriteUInt16(ms, (ushort)count);
        return (int)count;
    }

    /// <summary>Room on the stack for one more level of tables and its fields.</summary>
    private static void Reserve(nint L)
    {
        // Pushes through the C API do not grow the Lua stack, so each nesting level asks for its
        // slots first; zero means that Lua cannot provide them.
        if (LuaNative.lua_checkstack(L, 8) == 0)
        {
            throw new InsufficientExecutionStackException("Failed to nest 'command tables': the Lua stack is full.");
        }
    }

    /// <summary>
    /// Pushes array[i] and returns its absolute index; the caller has to pop it. A hole arrives as
    /// nil and is left to the caller's type check.
    /// </summary>
    private static int ElementAt(nint L, int array, int i)
    {
        LuaNative.lua_rawgeti(L, array, i);
        return LuaNative.lua_gettop(L);
    }

    private void DecodeArray(in ProtoScope scope, int table, MemoryStream ms)
    {
        var L = scope.L;
        var array = AttachArray(scope, table, ms, out var count);
        for (var i = 1; i <= count; i++)
        {
            LuaNative.lua_createtable(L, 0, Fields.Count);
            // rawseti pops the value it stores, so a copy is stored and the table itself stays for
            // DecodeFields. With the array at 5, the element is at 6, the copy at 7, and after the
            // store 6 is the top again.
            LuaNative.lua_pushvalue(L, -1);
            LuaNative.lua_rawseti(L, array, i);
            var element = LuaNative.lua_gettop(L);
            DecodeFields(scope, element, ms);
            LuaNative.lua_settop(L, element - 1);
        }

        // Pops the array, which its parent table already holds; a count of zero thus leaves an
        // empty table in the message, not nil.
        LuaNative.lua_settop(L, array - 1);
    }

    private void DecodeTypedArray(in ProtoScope scope, int table, MemoryStream ms)
    {
        var L = scope.L;
        var array = AttachArray(scope, table, ms, out var count);
        for (var i = 1; i <= count; i++)
        {
            switch (this.Type)
            {
                case LuaCMDFieldType.Int32Array:
                    LuaNative.lua_pushinteger(L, ByteUtil.ReadInt32(ms));
                    break;
                case LuaCMDFieldType.Int8Array:
                    LuaNative.lua_pushinteger(L, ByteUtil.ReadInt8(ms));
                    break;
                case LuaCMDFieldType.Float32Array:
                    LuaNative.lua_pushnumber(L, ByteUtil.ReadFloat32(ms));
                    break;
                default:
                    LuaValues.PushText(L, ReadText(ms));
                    break;
            }

            // Pops the value just pushed, so this loop needs no settop for each element.
            LuaNative.lua_rawseti(L, array, i);
        }

        LuaNative.lua_settop(L, array - 1);
    }

    /// <summary>
    /// Sets t[name] to a new table before the count is read, sized for the elements the rest of the body can
    /// hold, and leaves it on the stack.
    /// </summary>
    private int AttachArray(in ProtoScope scope, int table, MemoryStream ms, out int count)
    {
        var left = ms.Length - ms.Position;
        if (left < 2)
        {
            // Too few bytes remain for a count. The empty table is attached first, so that the
            // message has it even if the read throws.
            AttachTable(scope, table, 0, 0);
            count = ByteUtil.ReadUInt16(ms);
            return LuaNative.lua_gettop(scope.L);
        }

        count = ByteUtil.ReadUInt16(ms);
        // Caps the preallocation by the bytes left after the 2-byte count: a count of 60000 with
        // 10 bytes left reserves 8 slots, not 60000. The returned count is not capped.
        return AttachTable(scope, table, (int)Math.Min(count, left - 2), 0);
    }

    /// <summary>Creates a table, stores it as t[name] and leaves it on the stack; returns its index.</summary>
    private int AttachTable(in ProtoScope scope, int table, int arraySize, int hashSize)
    {
        var L = scope.L;
        Reserve(L);
        LuaNative.lua_createtable(L, arraySize, hashSize);
        // rawset wants the key below the value and pops both. The stack goes from table, to table
        // and name, to table, name and table copy, and back to the table alone.
        LuaNative.lua_rawgeti(L, scope.Names, key);
        LuaNative.lua_pushvalue(L, -2);
        LuaNative.lua_rawset(L, table);
        return LuaNative.lua_gettop(L);
    }

    /// <summary>
    /// Leaves the stack as it found it, since rawset pops both pushes; the table index must be
    /// absolute, because the pushes would shift a relative one.
    /// </summary>
    private void SetInteger(in ProtoScope scope, int table, long value)
    {
        LuaNative.lua_rawgeti(scope.L, scope.Names, key);
        LuaNative.lua_pushinteger(scope.L, value);
        LuaNative.lua_rawset(scope.L, table);
    }

    private void SetNumber(in ProtoScope scope, int table, double value)
    {
        LuaNative.lua_rawgeti(scope.L, scope.Names, key);
        LuaNative.lua_pushnumber(scope.L, value);
        LuaNative.lua_rawset(scope.L, table);
    }

    /// <summary>
    /// The array goes to Lua as an object and not as a Lua string, unlike the text fields.
    /// </summary>
    private void SetObject(in ProtoScope scope, int table, byte[] value)
    {
        LuaNative.lua_rawgeti(scope.L, scope.Names, key);
        LuaMarshal.PushObject(scope.L, value);
        LuaNative.lua_rawset(scope.L, table);
    }
}
