using Kiln.Engine.Lua;

namespace Kiln.Lua;

/// <summary>
/// The Lua table holding every field name at its number (see <see cref="FieldNames"/>), kept for the VM that
/// used it last. Main thread only.
/// </summary>
internal static class FieldNameTable
{
    private static LuaTable? table;
    private static int filled;

    /// <summary>Pushes the table of the VM of <paramref name="server"/>, holding every name declared so far; returns its index.</summary>
    public static int Push(nint L, LuaServer server)
    {
        if (table is null || table.IsDisposed || !ReferenceEquals(table.Server, server))
        {
            table?.Dispose();
            table = server.NewTable();
            filled = 0;
        }

        LuaMarshal.PushTable(L, table);
        while (filled < FieldNames.Count)
        {
            filled++;
            LuaMarshal.PushString(L, FieldNames.NameOf(filled));
            LuaNative.lua_rawseti(L, -2, filled);
        }

        return LuaNative.lua_gettop(L);
    }

    public static void Release()
    {
        table?.Dispose();
        table = null;
        filled = 0;
    }
}
