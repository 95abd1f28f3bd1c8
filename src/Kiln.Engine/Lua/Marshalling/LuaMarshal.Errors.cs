namespace Kiln.Engine.Lua;

public static partial class LuaMarshal
{
    /// <summary>
    /// Turns an exception of a wrapper into the error result its trampoline raises: argument errors name the
    /// member, other exceptions keep their own message.
    /// </summary>
    public static int Fail(nint L, Exception error, string member)
    {
        if (error is LuaScriptException script)
        {
            // A Lua error raised under this call (a listener it ran): raised again as it was, with its traceback.
            return LuaServer.From(L).RaiseFromManaged(L, script.MessageWithTraceback, where: false);
        }
        string message = error is LuaArgumentException
            ? $"Failed to call '{member}': {error.Message}."
            : error.Message;
        return LuaServer.From(L).RaiseFromManaged(L, message);
    }

    /// <summary>No overload of the member takes the arguments given.</summary>
    public static LuaArgumentException NoOverload(nint L, int first)
    {
        int top = LuaNative.lua_gettop(L);
        var types = new List<string>();
        for (int i = first; i <= top; i++)
            types.Add(DescribeValue(L, i));
        return new LuaArgumentException($"no overload takes ({string.Join(", ", types)})");
    }

    /// <summary>Debug builds: a wrapper must leave exactly its results above the arguments.</summary>
    public static void CheckBalance(nint L, int top, int results)
    {
        int now = LuaNative.lua_gettop(L);
        if (now != top + results)
            throw new InvalidOperationException($"Failed to keep 'Lua stack' balanced: {now - top} values were left where {results} were expected.");
    }
}
