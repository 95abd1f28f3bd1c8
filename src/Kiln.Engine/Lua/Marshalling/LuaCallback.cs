namespace Kiln.Engine.Lua;

/// <summary>
/// The target of a delegate made from a Lua function (the generator writes one subclass per delegate type).
/// An error goes to the Lua caller when Lua code runs beneath the call (a script called the framework, which
/// runs the callback at once): the callback throws, which ends the delivery, and the wrapper the script called
/// raises the error again with its message and traceback. Otherwise (the frame loop started the call) the error
/// is logged with its traceback and the caller goes on. The function is released when the
/// delegate is finalised, or at once by <see cref="Release"/>. The same function gives the same delegate of a
/// type for as long as that delegate lives (see <see cref="From{T}"/>).
/// </summary>
public abstract unsafe class LuaCallback
{
    private readonly LuaFunction function;

    protected LuaCallback(LuaServer server, LuaFunction function)
    {
        Server = server;
        this.function = function;
    }

    protected LuaServer Server { get; }

    /// <summary>
    /// The delegate of type <typeparamref name="T"/> for the Lua function at a stack index (null for nil): the one
    /// made before for the same function while it lives, otherwise a new one from <paramref name="create"/>.
    /// </summary>
    public static T? From<T>(nint L, int index, Func<LuaServer, LuaFunction, T> create) where T : Delegate
    {
        if (LuaNative.lua_type(L, index) != LuaNative.TypeFunction)
        {
            // Nil gives none; any other value throws the argument error.
            LuaMarshal.ToFunction(L, index);
            return null;
        }
        var server = LuaServer.From(L);
        nint identity = (nint)LuaNative.lua_topointer(L, index);
        var callback = server.Callbacks.Find<T>(identity);
        if (callback != null)
            return callback;
        callback = create(server, LuaMarshal.ToFunction(L, index)!);
        server.Callbacks.Add(identity, callback);
        return callback;
    }

    /// <summary>Releases the Lua function behind a delegate made from one; other delegates are left alone.</summary>
    public static void Release(Delegate? callback)
    {
        if (callback == null)
            return;
        foreach (var part in callback.GetInvocationList())
            (part.Target as LuaCallback)?.function.Dispose();
    }

    /// <summary>Whether a delegate was made from a Lua function that is still held.</summary>
    public static bool IsLive(Delegate? callback) =>
        callback?.Target is LuaCallback target && !target.function.IsDisposed && !target.Server.IsClosed;

    /// <summary>Pushes the traceback handler and the function; false when the function or its server is gone.</summary>
    protected bool Begin(out nint L, out int top)
    {
        L = Server.State;
        top = 0;
        if (Server.IsClosed || function.IsDisposed)
            return false;
        top = LuaNative.lua_gettop(L);
        Server.PushMessageHandler(L);
        function.Push(L);
        return true;
    }

    /// <summary>
    /// Calls with the arguments pushed after <see cref="Begin"/> (which gave <paramref name="top"/>); on a Lua error
    /// the stack is restored and the error logged (false), or thrown when a Lua caller waits beneath.
    /// </summary>
    protected bool CallFunction(nint L, int top, int args, int results)
    {
        if (Server.CallAbove(L, top + 1, args, results, out var error))
            return true;
        Finish(L, top);
        if (Server.HasLuaCaller())
            throw ForCaller(error!);
        LuaServer.Report(error!);
        return false;
    }

    /// <summary>Whether an error of this callback goes on to a Lua caller (thrown as <see cref="ForCaller"/>) rather than to the log.</summary>
    protected bool ReachesCaller(Exception error) => LuaScriptException.IsForLuaCaller(error) || Server.HasLuaCaller();

    /// <summary>The exception that carries an error of this callback to the Lua caller.</summary>
    protected static LuaScriptException ForCaller(Exception error) => error switch
    {
        LuaScriptException { ForLuaCaller: true } ready => ready,
        LuaScriptException script => new LuaScriptException(script.Message, script.LuaTraceback) { ForLuaCaller = true },
        LuaArgumentException argument => new LuaScriptException($"Failed to call 'Lua callback': {argument.Message}.", "") { ForLuaCaller = true },
        _ => new LuaScriptException($"Failed to call 'Lua callback': {error.Message}", "") { ForLuaCaller = true },
    };

    /// <summary>
    /// Ends a call whose values could not be passed: restores the stack, then sends the error on to the Lua caller
    /// (thrown) or to the log.
    /// </summary>
    protected void Fail(Exception error, int top)
    {
        Finish(Server.State, top);
        if (ReachesCaller(error))
            throw ForCaller(error);
        Report(error);
    }

    /// <summary>Restores the stack after the results were read.</summary>
    protected static void Finish(nint L, int top) => LuaNative.lua_settop(L, top);

    /// <summary>Logs an exception thrown while passing values to or from the function.</summary>
    protected static void Report(Exception error) => ScriptErrors.Report(new ScriptError($"Failed to call 'Lua callback': {error.Message}", ""));
}
