namespace Kiln.Engine.Lua;

/// <summary>A Lua function handed to C#.</summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaServer server, int reference) : base(server, reference)
    {
    }

    /// <summary>Calls the function and returns its first result; a Lua error throws <see cref="LuaScriptException"/>.</summary>
    public object? Call(params object?[] args)
    {
        nint L = Server.State;
        int top = LuaNative.lua_gettop(L);
        Push(L);
        foreach (object? arg in args)
            LuaMarshal.PushAny(L, arg);
        try
        {
            Server.Call(L, args.Length, 1);
            return LuaMarshal.ToAny(L, -1);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>A host callback with no arguments: errors go to the log with their traceback, or to a Lua caller beneath (see <see cref="LuaCallback"/>).</summary>
    public Action ToAction() => new LuaAction(Server, this).Invoke;

    private sealed class LuaAction(LuaServer server, LuaFunction function) : LuaCallback(server, function)
    {
        public void Invoke()
        {
            if (!Begin(out nint L, out int top))
                return;
            CallFunction(L, top, 0, 0);
            Finish(L, top);
        }
    }
}
