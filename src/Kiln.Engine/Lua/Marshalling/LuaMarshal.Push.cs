/*
 * Puts C# values on top of the Lua stack, for wrappers that know the type at compile time and,
 * through PushAny, for callers holding only an object. Null references become nil, so a pushed
 * result still fills its slot. Objects go through the server's object table and are shared by
 * reference, while unmanaged structs are copied into userdata that Lua owns. The header written
 * before such a copy is what the reading half of the class checks later.
 */
using System.Runtime.CompilerServices;

namespace Kiln.Engine.Lua;

public static unsafe partial class LuaMarshal
{
    /// <summary>
    /// Below this magnitude a double holds every integer exactly; 2^53 + 1 already rounds to 2^53,
    /// hence the exclusive bounds in PushNumber.
    /// </summary>
    private const double IntegerLimit = 9007199254740992.0; // 2^53

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNil(nint L) => LuaNative.lua_pushnil(L);

    /// <summary>Pushes a number; integral values become Lua integers so that they print as scripts expect.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushNumber(nint L, double value)
    {
        // The cast drops the fraction, so 3.0 equals its integral part and goes as integer 3,
        // while 2.5 against 2 stays a float. NaN equals nothing and infinities fail the range
        // test, so both stay floats too.
        long integral = (long)value;
        if (integral == value && value is > -IntegerLimit and < IntegerLimit)
            LuaNative.lua_pushinteger(L, integral);
        else
            LuaNative.lua_pushnumber(L, value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushInteger(nint L, long value) => LuaNative.lua_pushinteger(L, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void PushBoolean(nint L, bool value) => LuaNative.lua_pushboolean(L, value ? 1 : 0);

    public static void PushString(nint L, string? value)
    {
        if (value == null)
            LuaNative.lua_pushnil(L);
        else
            LuaUtf8.Push(L, value);
    }

    /// <summary>Pushes an object's one userdata (the same Lua value every time), or nil.</summary>
    public static void PushObject(nint L, object? value)
    {
        if (value == null)
            LuaNative.lua_pushnil(L);
        else
            LuaServer.From(L).Objects.Push(L, value);
    }

    /// <summary>Pushes a copy of a registered value type.</summary>
    public static void PushValue<T>(nint L, in T value) where T : unmanaged
    {
        // The block is one header followed directly by the bytes of T, the layout ToValue relies
        // on when it steps over the header.
        var server = LuaServer.From(L);
        var header = (LuaUserdataHeader*)LuaNative.lua_newuserdatauv(L, (nuint)(LuaUserdataHeader.Size + sizeof(T)), 0);
        // Readers compare this id with that of their own T before they touch the bytes behind the
        // header.
        header->Kind = LuaValueType<T>.Id;
        // A value has no entry in the object table; its data lives in the userdata itself.
        header->Handle = 0;
        *(T*)((byte*)header + LuaUserdataHeader.Size) = value;
        server.PushValueMetatable(L, LuaValueType<T>.Id, typeof(T));
        // Pops the metatable from the top and leaves the userdata as the single pushed value.
        LuaNative.lua_setmetatable(L, -2);
    }

    public static void PushTable(nint L, LuaTable? table)
    {
        if (table == null)
            LuaNative.lua_pushnil(L);
        else
            table.Push(L);
    }

    public static void PushFunction(nint L, LuaFunction? function)
    {
        if (function == null)
            LuaNative.lua_pushnil(L);
        else
            function.Push(L);
    }

    /// <summary>Pushes any C# value by its run-time type (the inverse of <see cref="ToAny"/>).</summary>
    public static void PushAny(nint L, object? value)
    {
        // Numbers and enums are value types too, so their cases must come before the general
        // ValueType case, which would box them as userdata.
        switch (value)
        {
            case null:
                LuaNative.lua_pushnil(L);
                break;
            case bool b:
                PushBoolean(L, b);
                break;
            case string s:
                LuaUtf8.Push(L, s);
                break;
            case double d:
                PushNumber(L, d);
                break;
            // Widening keeps the float's exact value, so 0.1f reaches Lua as about 0.100000001.
            case float f:
                PushNumber(L, f);
                break;
            case int i:
                LuaNative.lua_pushinteger(L, i);
                break;
            // Pushed directly, since a detour through double would round integers beyond 2^53.
            case long l:
                LuaNative.lua_pushinteger(L, l);
                break;
            case uint or short or ushort or byte or sbyte:
                LuaNative.lua_pushinteger(L, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            // Neither type always fits a signed 64-bit integer, so both go through double, and
            // large values arrive as rounded floats.
            case ulong or decimal:
                PushNumber(L, Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Enum e:
                LuaNative.lua_pushinteger(L, Convert.ToInt64(e, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case LuaTable t:
                t.Push(L);
                break;
            case LuaFunction fn:
                fn.Push(L);
                break;
            case ValueType:
                LuaServer.From(L).PushBoxedValue(L, value);
                break;
            default:
                LuaServer.From(L).Objects.Push(L, value);
                break;
        }
    }
}
