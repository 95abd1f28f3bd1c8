using System.Text;

namespace Kiln.Engine.Lua;

/// <summary>UTF-8 conversion of Lua strings without intermediate arrays for short texts.</summary>
internal static unsafe class LuaUtf8
{
    private const int StackLimit = 512;

    public static void Push(nint L, string value)
    {
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (max <= StackLimit)
        {
            byte* buffer = stackalloc byte[max];
            int length = Encoding.UTF8.GetBytes(value, new Span<byte>(buffer, max));
            LuaNative.lua_pushlstring(L, buffer, (nuint)length);
            return;
        }
        byte[] bytes = Encoding.UTF8.GetBytes(value);
        fixed (byte* p = bytes)
            LuaNative.lua_pushlstring(L, p, (nuint)bytes.Length);
    }

    /// <summary>The string or number at the index as text, or null for other values.</summary>
    public static string? Read(nint L, int index)
    {
        nuint length;
        byte* text = LuaNative.lua_tolstring(L, index, &length);
        return text == null ? null : Encoding.UTF8.GetString(text, (int)length);
    }

    public static byte[] Zero(string name)
    {
        byte[] bytes = new byte[Encoding.UTF8.GetByteCount(name) + 1];
        Encoding.UTF8.GetBytes(name, bytes);
        return bytes;
    }

    /// <summary>Pushes t[name] without metamethods.</summary>
    public static void GetField(nint L, int index, string name)
    {
        index = LuaNative.lua_absindex(L, index);
        Push(L, name);
        LuaNative.lua_rawget(L, index);
    }

    /// <summary>Pops a value into t[name] without metamethods.</summary>
    public static void SetField(nint L, int index, string name)
    {
        index = LuaNative.lua_absindex(L, index);
        Push(L, name);
        LuaNative.lua_rotate(L, -2, 1);
        LuaNative.lua_rawset(L, index);
    }
}
