using System.Collections;

namespace Kiln.Engine.Lua;

/// <summary>A Lua table handed to C#: read, write and iterate without metamethods.</summary>
public sealed class LuaTable : LuaReference, IEnumerable<KeyValuePair<object, object?>>
{
    internal LuaTable(LuaServer server, int reference) : base(server, reference)
    {
    }

    /// <summary>The value at a key (see <see cref="LuaMarshal.ToAny"/> for the C# types); null when absent.</summary>
    public object? this[object key]
    {
        get
        {
            nint L = Server.State;
            Push(L);
            LuaMarshal.PushAny(L, key);
            LuaNative.lua_rawget(L, -2);
            object? value = LuaMarshal.ToAny(L, -1);
            LuaNative.lua_pop(L, 2);
            return value;
        }
        set
        {
            nint L = Server.State;
            Push(L);
            LuaMarshal.PushAny(L, key);
            LuaMarshal.PushAny(L, value);
            LuaNative.lua_rawset(L, -3);
            LuaNative.lua_pop(L, 1);
        }
    }

    /// <summary>The length of the array part (the # operator without metamethods).</summary>
    public int Length
    {
        get
        {
            nint L = Server.State;
            Push(L);
            int length = (int)LuaNative.lua_rawlen(L, -1);
            LuaNative.lua_pop(L, 1);
            return length;
        }
    }

    /// <summary>The key/value pairs, in the table's own order, read when enumeration starts.</summary>
    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator()
    {
        nint L = Server.State;
        var pairs = new List<KeyValuePair<object, object?>>();
        Push(L);
        LuaNative.lua_pushnil(L);
        while (LuaNative.lua_next(L, -2) != 0)
        {
            object key = LuaMarshal.ToAny(L, -2)!;
            pairs.Add(new KeyValuePair<object, object?>(key, LuaMarshal.ToAny(L, -1)));
            LuaNative.lua_pop(L, 1);
        }
        LuaNative.lua_pop(L, 1);
        return pairs.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
