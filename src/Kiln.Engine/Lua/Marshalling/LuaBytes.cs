/*
 * Lets scripts handle C# byte arrays as userdata. At start-up the server calls CreateMetatable,
 * which builds the metatable once and hands back a registry reference to it, then Register, which
 * fills the script-visible table. Lua calls the remaining methods as native callbacks: each reads
 * its arguments from the stack, pushes its result and returns how many values it pushed. A managed
 * exception must not unwind through Lua's native frames, so each body catches everything and
 * returns what LuaMarshal.Fail gives.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Byte arrays in scripts: userdata (never strings) with <c>#b</c> and 1-based <c>b[i]</c>, made and read by
/// <c>Kiln.Bytes.New(n)</c>, <c>Kiln.Bytes.FromString(s)</c> and <c>Kiln.Bytes.ToString(b [, i [, j]])</c>.
/// </summary>
internal static unsafe class LuaBytes
{
    public const string TableName = "Kiln.Bytes";

    /// <summary>
    /// Each function is pushed above the table, so the table sits at -2 when the field is set; the
    /// final pop leaves the stack as it was.
    /// </summary>
    public static void Register(LuaServer server, nint L)
    {
        server.PushNamedTable(L, TableName);
        server.PushFunction(L, LuaServer.Address(&New));
        LuaUtf8.SetField(L, -2, "New");
        server.PushFunction(L, LuaServer.Address(&FromString));
        LuaUtf8.SetField(L, -2, "FromString");
        server.PushFunction(L, LuaServer.Address(&ToText));
        LuaUtf8.SetField(L, -2, "ToString");
        LuaNative.lua_pop(L, 1);
    }

    public static int CreateMetatable(LuaServer server, nint L)
    {
        // Presized for the six fields set by name below.
        LuaNative.lua_createtable(L, 0, 6);
        server.PushFunction(L, LuaServer.Address(&Get));
        LuaUtf8.SetField(L, -2, "__index");
        server.PushFunction(L, LuaServer.Address(&Set));
        LuaUtf8.SetField(L, -2, "__newindex");
        server.PushFunction(L, LuaServer.Address(&Length));
        LuaUtf8.SetField(L, -2, "__len");
        server.PushFunction(L, LuaServer.Address(&Describe));
        LuaUtf8.SetField(L, -2, "__tostring");
        server.PushFunction(L, LuaServer.Address(&LuaDispatch.CollectObject));
        LuaUtf8.SetField(L, -2, "__gc");
        LuaUtf8.Push(L, "bytes");
        LuaUtf8.SetField(L, -2, "__name");
        LuaServer.LockMetatable(L, -1);
        // Takes the metatable off the stack and anchors it in the registry, so the collector
        // cannot free it; the caller must keep the returned reference to find it again.
        return LuaNative.luaL_ref(L, LuaNative.RegistryIndex);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int New(nint L)
    {
        try
        {
            int length = (int)LuaMarshal.ToNumber(L, 1);
            // Zero passes and gives an empty array.
            ArgumentOutOfRangeException.ThrowIfNegative(length);
            LuaMarshal.PushObject(L, new byte[length]);
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, TableName + ".New");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FromString(nint L)
    {
        try
        {
            // The type is checked first because lua_tolstring would also accept a number and turn
            // the stack slot into a string.
            if (LuaNative.lua_type(L, 1) != LuaNative.TypeString)
                throw new LuaArgumentException("argument #1 is not a string");
            nuint length;
            byte* text = LuaNative.lua_tolstring(L, 1, &length);
            // Copies the text, as Lua owns that memory and may free it once the string is
            // unreachable. The explicit length keeps embedded zero bytes.
            LuaMarshal.PushObject(L, new ReadOnlySpan<byte>(text, (int)length).ToArray());
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, TableName + ".FromString");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ToText(nint L)
    {
        try
        {
            byte[] bytes = LuaMarshal.ToBytes(L, 1) ?? throw new LuaArgumentException("argument #1 is nil where bytes is expected");
            int first = LuaNative.lua_gettop(L) >= 2 ? (int)LuaMarshal.ToNumber(L, 2) : 1;
            int last = LuaNative.lua_gettop(L) >= 3 ? (int)LuaMarshal.ToNumber(L, 3) : bytes.Length;
            // Bounds are clamped, not counted from the end as in string.sub. With 5 bytes, i = 2
            // and j = 9 give first 2 and last 5, so 4 bytes from offset 1; j = -1 gives an empty
            // string.
            first = Math.Max(first, 1);
            last = Math.Min(last, bytes.Length);
            fixed (byte* p = bytes)
                LuaNative.lua_pushlstring(L, p + first - 1, (nuint)Math.Max(0, last - first + 1));
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, TableName + ".ToString");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Get(nint L)
    {
        try
        {
            byte[] bytes = LuaMarshal.ToBytes(L, 1)!;
            // Userdata has no fields of its own, so every read lands here; a key such as b.name
            // yields nil instead of an error.
            if (LuaNative.lua_type(L, 2) != LuaNative.TypeNumber)
            {
                LuaNative.lua_pushnil(L);
                return 1;
            }
            long index = LuaMarshal.ToInt64(L, 2);
            // Reading past either end gives nil, as in a table, which also lets ipairs stop after
            // the last byte.
            if (index < 1 || index > bytes.Length)
                LuaNative.lua_pushnil(L);
            else
                LuaNative.lua_pushinteger(L, bytes[index - 1]);
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "bytes[]");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Set(nint L)
    {
        try
        {
            byte[] bytes = LuaMarshal.ToBytes(L, 1)!;
            long index = LuaMarshal.ToInt64(L, 2);
            // Unlike a read, a write outside the range raises an error, because the array cannot
            // grow.
            if (index < 1 || index > bytes.Length)
                throw new LuaArgumentException($"index {index} is outside 1..{bytes.Length}");
            bytes[index - 1] = (byte)LuaMarshal.ToInt64(L, 3);
            return 0;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "bytes[]");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Length(nint L)
    {
        try
        {
            LuaNative.lua_pushinteger(L, LuaMarshal.ToBytes(L, 1)!.Length);
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "#bytes");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Describe(nint L)
    {
        try
        {
            LuaUtf8.Push(L, $"bytes: {LuaMarshal.ToBytes(L, 1)!.Length}");
            return 1;
        }
        catch (Exception e)
        {
            return LuaMarshal.Fail(L, e, "tostring");
        }
    }
}
