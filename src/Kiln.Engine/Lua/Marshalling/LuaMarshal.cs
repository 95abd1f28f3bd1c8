/*
 * Converts Lua stack slots to C# values and tests whether a slot would fit a type. The To methods
 * throw LuaArgumentException when the value does not fit, which Fail later turns into a Lua error
 * naming the member; the Is methods only answer yes or no. Userdata starts with a header whose
 * Kind separates objects, found by handle in the server's table, from values, stored right behind
 * the header. ToAny serves callers without a static type and picks the conversion from the Lua
 * type.
 */
using System.Runtime.CompilerServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Reads values off the Lua stack and pushes them, for the generated wrappers and the runtime. Numbers are
/// 64-bit floats: integer parameters truncate toward zero; integral results are pushed as Lua integers.
/// </summary>
public static unsafe partial class LuaMarshal
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int GetTop(nint L) => LuaNative.lua_gettop(L);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static double ToNumber(nint L, int index)
    {
        // A failed conversion also returns 0, so only this flag tells it from a real zero. Lua
        // converts numeric strings as well, so "10" reads as 10.
        int isNumber;
        double value = LuaNative.lua_tonumberx(L, index, &isNumber);
        if (isNumber == 0)
            throw Mismatch(L, index, "number");
        return value;
    }

    /// <summary>
    /// Lua integers are read directly to keep all 64 bits, since 2^53 + 1 would be rounded as a
    /// double. Floats are cut toward zero: 2.9 gives 2 and -2.9 gives -2.
    /// </summary>
    public static long ToInt64(nint L, int index)
    {
        if (LuaNative.lua_isinteger(L, index) != 0)
            return LuaNative.lua_tointegerx(L, index, null);
        return (long)ToNumber(L, index);
    }

    /// <summary>
    /// Follows Lua truth and never throws: nil, false and a missing argument are false, while 0 and
    /// the empty string are true.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool ToBoolean(nint L, int index) => LuaNative.lua_toboolean(L, index) != 0;

    /// <summary>
    /// A number is accepted, but lua_tolstring turns it into a string in its stack slot. Do not use
    /// this on a key during lua_next, which would then lose its place.
    /// </summary>
    public static string? ToString(nint L, int index)
    {
        nuint length;
        // The pointer belongs to Lua and holds only while the string is reachable, so the text is
        // decoded at once. The length is passed along because Lua strings may contain zero bytes.
        byte* text = LuaNative.lua_tolstring(L, index, &length);
        if (text != null)
            return LuaStringCache.Decode(new ReadOnlySpan<byte>(text, (int)length));
        if (LuaNative.lua_type(L, index) is LuaNative.TypeNil or LuaNative.TypeNone)
            return null;
        throw Mismatch(L, index, "string");
    }

    /// <summary>
    /// Nil or a missing argument gives null. Userdata of another kind, or a handle whose object is
    /// not a T, throws, so null here always means that the script passed nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? ToObject<T>(nint L, int index) where T : class
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
        if (header != null && header->Kind == LuaUserdataHeader.ObjectKind
            && LuaServer.From(L).Objects.Get(header->Handle) is T value)
        {
            return value;
        }

        if (header == null && LuaNative.lua_type(L, index) is LuaNative.TypeNil or LuaNative.TypeNone)
            return null;
        throw Mismatch(L, index, TypeLabel<T>());
    }

    /// <summary>The object a method was called on (argument 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ToSelf<T>(nint L) where T : class
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, 1);
        if (header != null && header->Kind == LuaUserdataHeader.ObjectKind
            && LuaServer.From(L).Objects.Get(header->Handle) is T value)
        {
            return value;
        }

        // Unlike ToObject, nil is refused here, because a member cannot run without its object.
        throw SelfMismatch(L, TypeLabel<T>());
    }

    /// <summary>The engine object a member is used on (argument 1), which must not be destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T ToLiveSelf<T>(nint L) where T : Kiln.Engine.Objects.EngineObject
    {
        // A destroyed engine object can still be found by its handle, so the type check alone
        // would let it through.
        var self = ToSelf<T>(L);
        if (self.IsDestroyed)
            throw new LuaArgumentException($"the {self.GetType().Name} '{self.name}' is destroyed");
        return self;
    }

    /// <summary>
    /// Returns a reference into memory owned by Lua, not a copy: writes change the script's value,
    /// and the reference must not outlive the userdata. The Kind check comes before the cast
    /// because the bytes have no other type information. Nil throws, since T has no null.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref T ToValue<T>(nint L, int index) where T : unmanaged
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
        if (header == null || header->Kind != LuaValueType<T>.Id)
            throw Mismatch(L, index, TypeLabel<T>());
        return ref *(T*)((byte*)header + LuaUserdataHeader.Size);
    }

    /// <summary>The value a method was called on (argument 1); writes change that userdata's copy.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref T ToSelfValue<T>(nint L) where T : unmanaged
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, 1);
        if (header == null || header->Kind != LuaValueType<T>.Id)
            throw SelfMismatch(L, TypeLabel<T>());
        return ref *(T*)((byte*)header + LuaUserdataHeader.Size);
    }

    /// <summary>
    /// Bytes travel as an object userdata around the array, so a Lua string is refused.
    /// </summary>
    public static byte[]? ToBytes(nint L, int index) => ToObject<byte[]>(L, index);

    public static LuaTable? ToTable(nint L, int index)
    {
        int type = LuaNative.lua_type(L, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
            return null;
        if (type != LuaNative.TypeTable)
            throw Mismatch(L, index, "table");
        var server = LuaServer.From(L);
        // luaL_ref pops what it stores, so a copy is pushed first and the argument stays in place.
        // The registry reference keeps the table alive for the new LuaTable, and each call makes
        // another one, even for the same table.
        LuaNative.lua_pushvalue(L, index);
        return new LuaTable(server, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
    }

    /// <summary>
    /// Only real functions pass; a table with a __call metamethod is refused. Each call takes a new
    /// registry reference, which is why LuaCallback.From searches its cache by address before
    /// coming here.
    /// </summary>
    public static LuaFunction? ToFunction(nint L, int index)
    {
        int type = LuaNative.lua_type(L, index);
        if (type is LuaNative.TypeNil or LuaNative.TypeNone)
            return null;
        if (type != LuaNative.TypeFunction)
            throw Mismatch(L, index, "function");
        var server = LuaServer.From(L);
        LuaNative.lua_pushvalue(L, index);
        return new LuaFunction(server, LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
    }

    /// <summary>
    /// Any Lua value as C#: nil as null, booleans, numbers as double, strings, tables as <see cref="LuaTable"/>,
    /// functions as <see cref="LuaFunction"/>, objects as themselves and values boxed.
    /// </summary>
    public static object? ToAny(nint L, int index)
    {
        switch (LuaNative.lua_type(L, index))
        {
            case LuaNative.TypeBoolean:
                return LuaNative.lua_toboolean(L, index) != 0;
            case LuaNative.TypeNumber:
                // Lua integers become doubles as well, so those beyond 2^53 may be rounded.
                return LuaNative.lua_tonumberx(L, index, null);
            case LuaNative.TypeString:
                return LuaStringCache.Read(L, index);
            case LuaNative.TypeTable:
                return ToTable(L, index);
            case LuaNative.TypeFunction:
                return ToFunction(L, index);
            case LuaNative.TypeUserdata:
                var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
                var server = LuaServer.From(L);
                // For anything but an object, Kind is the value type's id, which tells the server
                // what to box.
                return header->Kind == LuaUserdataHeader.ObjectKind
                    ? server.Objects.Get(header->Handle)
                    : server.ReadBoxedValue(L, index, header->Kind);
            // Nil and empty slots end here, and so do light userdata and threads, without an
            // error.
            default:
                return null;
        }
    }

    /// <summary>
    /// Stricter than ToNumber: the string "10" would convert but does not count as a number here.
    /// </summary>
    public static bool IsNumber(nint L, int index) => LuaNative.lua_type(L, index) == LuaNative.TypeNumber;

    public static bool IsBoolean(nint L, int index) => LuaNative.lua_type(L, index) == LuaNative.TypeBoolean;

    /// <summary>
    /// Nil passes because ToString reads it as null, but an empty slot beyond the arguments does
    /// not. IsTable and IsFunction follow the same rule.
    /// </summary>
    public static bool IsString(nint L, int index) =>
        LuaNative.lua_type(L, index) is LuaNative.TypeString or LuaNative.TypeNil;

    public static bool IsTable(nint L, int index) =>
        LuaNative.lua_type(L, index) is LuaNative.TypeTable or LuaNative.TypeNil;

    public static bool IsFunction(nint L, int index) =>
        LuaNative.lua_type(L, index) is LuaNative.TypeFunction or LuaNative.TypeNil;

    public static bool IsObject<T>(nint L, int index) where T : class
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
        // No userdata block means some other Lua type, of which only nil fits, as a null
        // reference.
        if (header == null)
            return LuaNative.lua_type(L, index) == LuaNative.TypeNil;
        return header->Kind == LuaUserdataHeader.ObjectKind && LuaServer.From(L).Objects.Get(header->Handle) is T;
    }

    /// <summary>
    /// Nil never fits, since an unmanaged type has no null.
    /// </summary>
    public static bool IsValue<T>(nint L, int index) where T : unmanaged
    {
        var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
        return header != null && header->Kind == LuaValueType<T>.Id;
    }

    internal static string TypeName(int type) => type switch
    {
        LuaNative.TypeNone => "no value",
        LuaNative.TypeNil => "nil",
        LuaNative.TypeBoolean => "boolean",
        LuaNative.TypeLightUserdata => "userdata",
        LuaNative.TypeNumber => "number",
        LuaNative.TypeString => "string",
        LuaNative.TypeTable => "table",
        LuaNative.TypeFunction => "function",
        LuaNative.TypeUserdata => "userdata",
        LuaNative.TypeThread => "thread",
        _ => "unknown",
    };

    /// <summary>
    /// The array's own name would be "Byte[]", so errors show "bytes" instead, as DescribeValue
    /// does.
    /// </summary>
    private static string TypeLabel<T>() => typeof(T) == typeof(byte[]) ? "bytes" : typeof(T).Name;

    /// <summary>
    /// Names the C# type behind an object userdata, so an error can say which class was passed.
    /// Value userdata and handles without an object fall back to the Lua type name.
    /// </summary>
    private static string DescribeValue(nint L, int index)
    {
        int type = LuaNative.lua_type(L, index);
        if (type == LuaNative.TypeUserdata)
        {
            var header = (LuaUserdataHeader*)LuaNative.lua_touserdata(L, index);
            object? value = header->Kind == LuaUserdataHeader.ObjectKind ? LuaServer.From(L).Objects.Get(header->Handle) : null;
            if (value != null)
                return value is byte[]? "bytes" : value.GetType().Name;
        }
        return TypeName(type);
    }

    private static LuaArgumentException Mismatch(nint L, int index, string expected) =>
        LuaArgumentException.Mismatch(index, "", DescribeValue(L, index), expected);

    /// <summary>
    /// With nil as argument 1 and a Vector3 wanted, this reads "the object is nil where Vector3 is
    /// expected", followed by the hint, since a call with '.' leaves the object out.
    /// </summary>
    private static LuaArgumentException SelfMismatch(nint L, string expected) =>
        new($"the object is {DescribeValue(L, 1)} where {expected} is expected (call methods with ':')");
}
