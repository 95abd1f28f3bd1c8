namespace Kiln.Engine.Lua;

/// <summary>
/// The pieces of the generated collection converters: a table with a sequence 1..n is an array or list
/// 0..n-1, a table with string or integer keys a dictionary; an object of the collection type passes as itself.
/// </summary>
public static unsafe partial class LuaMarshal
{
    /// <summary>
    /// Starts reading a collection: false with <paramref name="existing"/> set for nil or an object of the type;
    /// true for a table, whose index becomes absolute and whose border is <paramref name="count"/>.
    /// </summary>
    public static bool BeginCollection<T>(nint L, ref int index, string expected, out T existing, out int count) where T : class
    {
        count = 0;
        existing = null!;
        switch (LuaNative.lua_type(L, index))
        {
            case LuaNative.TypeTable:
                if (LuaNative.lua_checkstack(L, 4) == 0)
                    throw new LuaArgumentException($"argument #{index} nests collections too deeply");
                index = LuaNative.lua_absindex(L, index);
                count = checked((int)LuaNative.lua_rawlen(L, index));
                return true;
            case LuaNative.TypeNil:
            case LuaNative.TypeNone:
                return false;
            case LuaNative.TypeUserdata when IsObject<T>(L, index):
                existing = ToObject<T>(L, index)!;
                return false;
            default:
                throw Mismatch(L, index, expected);
        }
    }

    /// <summary>
    /// Moves to the next entry of a sequence table (key and value pushed); false at the end. Refuses keys
    /// outside 1..count: an integer beyond it means a hole at count + 1.
    /// </summary>
    public static bool NextElement(nint L, int index, int count, string expected, ref int seen, out int element)
    {
        element = 0;
        if (LuaNative.lua_next(L, index) == 0)
            return false;
        if (LuaNative.lua_isinteger(L, -2) != 0)
        {
            long key = LuaNative.lua_tointegerx(L, -2, null);
            if (key >= 1 && key <= count)
            {
                element = (int)(key - 1);
                seen++;
                return true;
            }
            if (key > count)
                throw LuaArgumentException.Mismatch(index, LuaArgumentException.Key(count + 1L), "nil", expected);
        }
        throw LuaArgumentException.Mismatch(index, " key " + DescribeKey(L, -2), TypeName(LuaNative.lua_type(L, -2)), $"an index 1..{count}");
    }

    /// <summary>The error for a sequence whose border holds fewer entries than its length: names its first hole.</summary>
    public static LuaArgumentException Hole(nint L, int index, int count, string expected)
    {
        long hole = 1;
        for (; hole <= count; hole++)
        {
            int type = LuaNative.lua_rawgeti(L, index, hole);
            LuaNative.lua_settop(L, -2);
            if (type == LuaNative.TypeNil)
                break;
        }
        return LuaArgumentException.Mismatch(index, LuaArgumentException.Key(hole), "nil", expected);
    }

    /// <summary>The string key of a dictionary entry (key at -2, value at -1); other keys are refused.</summary>
    public static string ToKeyString(nint L, int index)
    {
        if (LuaNative.lua_type(L, -2) != LuaNative.TypeString)
            throw LuaArgumentException.Mismatch(index, " key " + DescribeKey(L, -2), TypeName(LuaNative.lua_type(L, -2)), "string");
        return LuaStringCache.Read(L, -2)!;
    }

    /// <summary>The integer key of a dictionary entry (key at -2, value at -1); other keys are refused.</summary>
    public static long ToKeyInteger(nint L, int index, string expected)
    {
        if (LuaNative.lua_isinteger(L, -2) != 0)
            return LuaNative.lua_tointegerx(L, -2, null);
        throw LuaArgumentException.Mismatch(index, " key " + DescribeKey(L, -2), TypeName(LuaNative.lua_type(L, -2)), expected);
    }

    /// <summary>Whether the table at the index has no entries (a sequence without [1] fits an array only then).</summary>
    public static bool IsEmptyTable(nint L, int index)
    {
        LuaNative.lua_pushnil(L);
        if (LuaNative.lua_next(L, index) == 0)
            return true;
        LuaNative.lua_settop(L, -3);
        return false;
    }

    /// <summary>Pushes a new table sized for a collection of <paramref name="count"/> entries.</summary>
    public static void BeginTable(nint L, int count, bool isMap)
    {
        if (LuaNative.lua_checkstack(L, 4) == 0)
            throw new InvalidOperationException("Failed to push 'collection': the Lua stack is full.");
        if (isMap)
            LuaNative.lua_createtable(L, 0, count);
        else
            LuaNative.lua_createtable(L, count, 0);
    }

    /// <summary>A table key as text without converting it in place (which would break lua_next).</summary>
    private static string DescribeKey(nint L, int index) => LuaNative.lua_type(L, index) switch
    {
        LuaNative.TypeString => LuaArgumentException.Key(LuaUtf8.Read(L, index)!),
        LuaNative.TypeNumber => LuaNative.lua_isinteger(L, index) != 0
            ? LuaArgumentException.Key(LuaNative.lua_tointegerx(L, index, null))
            : "[" + LuaNative.lua_tonumberx(L, index, null).ToString(System.Globalization.CultureInfo.InvariantCulture) + "]",
        _ => "[" + TypeName(LuaNative.lua_type(L, index)) + "]",
    };
}
