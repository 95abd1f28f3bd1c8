using System.Text;
using System.Text.Unicode;
using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>Reads message values off the Lua stack and pushes decoded ones, as the field types convert them.</summary>
internal static unsafe class LuaValues
{
    /// <summary>The number at <paramref name="index"/> truncated toward zero and clamped to the signed 32-bit range.</summary>
    public static int ToInt32(nint L, int index, string field)
    {
        if (LuaNative.lua_isinteger(L, index) != 0)
        {
            return (int)Math.Clamp(LuaNative.lua_tointegerx(L, index, null), int.MinValue, int.MaxValue);
        }

        var value = Number(L, index, field);
        return double.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
    }

    /// <summary>The number truncated toward zero and clamped to 0 to 4294967295.</summary>
    public static uint ToUInt32(nint L, int index, string field)
    {
        if (LuaNative.lua_isinteger(L, index) != 0)
        {
            return (uint)Math.Clamp(LuaNative.lua_tointegerx(L, index, null), 0L, uint.MaxValue);
        }

        var value = Number(L, index, field);
        return double.IsNaN(value) ? 0 : (uint)Math.Clamp(Math.Truncate(value), 0d, uint.MaxValue);
    }

    /// <summary>The number truncated toward zero to a signed 64-bit integer; beyond the range it saturates, NaN gives 0.</summary>
    public static long ToInt64(nint L, int index, string field)
    {
        if (LuaNative.lua_isinteger(L, index) != 0)
        {
            return LuaNative.lua_tointegerx(L, index, null);
        }

        var value = Number(L, index, field);
        return double.IsNaN(value) ? 0 : (long)Math.Truncate(value);
    }

    public static double Number(nint L, int index, string field)
    {
        var type = LuaNative.lua_type(L, index);
        if (type != LuaNative.TypeNumber)
        {
            throw Mismatch(field, type, "a number");
        }

        return LuaNative.lua_tonumberx(L, index, null);
    }

    /// <summary>Checks that the value is a table.</summary>
    public static void Table(nint L, int index, string field)
    {
        var type = LuaNative.lua_type(L, index);
        if (type != LuaNative.TypeTable)
        {
            throw Mismatch(field, type, "a table");
        }
    }

    public static byte[] Bytes(nint L, int index, string field)
    {
        var type = LuaNative.lua_type(L, index);
        if (type == LuaNative.TypeUserdata && LuaMarshal.IsObject<byte[]>(L, index))
        {
            return LuaMarshal.ToBytes(L, index)!;
        }

        throw Mismatch(field, type, "bytes");
    }

    /// <summary>Writes a text or nil as a String: the byte count, then its UTF-8 bytes.</summary>
    public static void WriteText(nint L, int index, MemoryStream ms, string field)
    {
        var type = LuaNative.lua_type(L, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
        {
            Kiln.Util.ByteUtil.WriteUInt16(ms, 0);
            return;
        }

        if (type != LuaNative.TypeString)
        {
            throw Mismatch(field, type, "a string");
        }

        nuint length;
        var text = new ReadOnlySpan<byte>(LuaNative.lua_tolstring(L, index, &length), checked((int)length));
        if (!Utf8.IsValid(text))
        {
            // Lua strings are bytes; broken sequences go out as replacement characters, as the text would.
            text = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(text));
        }

        if (text.Length > ushort.MaxValue)
        {
            throw new FieldFault(field, $"{text.Length} bytes do not fit its 16-bit count field");
        }

        Kiln.Util.ByteUtil.WriteUInt16(ms, (ushort)text.Length);
        ms.Write(text);
    }

    /// <summary>Pushes received UTF-8 bytes as a Lua string; broken sequences become replacement characters.</summary>
    public static void PushText(nint L, ReadOnlySpan<byte> utf8)
    {
        if (!Utf8.IsValid(utf8))
        {
            utf8 = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(utf8));
        }

        fixed (byte* p = utf8)
        {
            LuaNative.lua_pushlstring(L, p, (nuint)utf8.Length);
        }
    }

    public static FieldFault Mismatch(string field, int type, string expected) =>
        new(field, $"the value is {TypeName(type)} where {expected} is expected");

    private static string TypeName(int type) => type switch
    {
        LuaNative.TypeNone or LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "a boolean",
        LuaNative.TypeNumber => "a number",
        LuaNative.TypeString => "a string",
        LuaNative.TypeTable => "a table",
        LuaNative.TypeFunction => "a function",
        LuaNative.TypeThread => "a thread",
        _ => "a userdata",
    };
}
