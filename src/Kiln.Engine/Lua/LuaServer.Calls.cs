using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    private static readonly byte[] TextMode = "t\0"u8.ToArray();
    private static readonly byte[] BinaryMode = "b\0"u8.ToArray();
    private string lastTraceback = "";
    private int messageHandlerRef;
    private int hostResumes;

    private void CreateMessageHandler()
    {
        PushFunction(State, Address(&MessageHandler));
        messageHandlerRef = LuaNative.luaL_ref(State, LuaNative.RegistryIndex);
    }

    /// <summary>Runs a string of source in the main state.</summary>
    public void DoString(string code, string chunkName = "(string)")
    {
        ThrowIfDisposed();
        RunChunk(Encoding.UTF8.GetBytes(code), "=" + chunkName);
    }

    /// <summary>Runs a file given by the loader; the chunk carries the file's name.</summary>
    public void DoFile(string name)
    {
        ThrowIfDisposed();
        RunChunk(LoadFileBytes(name) ?? [], "@" + name, name);
    }

    /// <summary>Loads and calls a chunk in the main state, leaving the stack as it was; a loaded file is remembered for reloads.</summary>
    private void RunChunk(byte[] source, string chunkName, string? file = null)
    {
        int top = LuaNative.lua_gettop(State);
        try
        {
            LoadChunk(State, source, chunkName);
            if (file is not null)
            {
                ranFiles.Add(file);
            }
            Call(State, 0, 0);
        }
        finally
        {
            LuaNative.lua_settop(State, top);
        }
    }

    /// <summary>Calls the global function of that name with no arguments; false when there is none.</summary>
    public bool CallGlobal(string name)
    {
        ThrowIfDisposed();
        int top = LuaNative.lua_gettop(State);
        try
        {
            PushGlobals(State);
            LuaUtf8.GetField(State, -1, name);
            if (LuaNative.lua_type(State, -1) != LuaNative.TypeFunction)
                return false;
            Call(State, 0, 0);
            return true;
        }
        finally
        {
            LuaNative.lua_settop(State, top);
        }
    }

    /// <summary>A global value converted to C# (see <see cref="LuaMarshal.ToAny"/>).</summary>
    public object? GetGlobal(string name)
    {
        ThrowIfDisposed();
        PushGlobals(State);
        LuaUtf8.GetField(State, -1, name);
        object? value = LuaMarshal.ToAny(State, -1);
        LuaNative.lua_pop(State, 2);
        return value;
    }

    /// <summary>Sets a global to a C# value (see <see cref="LuaMarshal.PushAny"/>).</summary>
    public void SetGlobal(string name, object? value)
    {
        ThrowIfDisposed();
        PushGlobals(State);
        LuaMarshal.PushAny(State, value);
        LuaUtf8.SetField(State, -2, name);
        LuaNative.lua_pop(State, 1);
    }

    /// <summary>A new empty table.</summary>
    public LuaTable NewTable()
    {
        ThrowIfDisposed();
        LuaNative.lua_createtable(State, 0, 0);
        return new LuaTable(this, LuaNative.luaL_ref(State, LuaNative.RegistryIndex));
    }

    internal static void PushGlobals(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, LuaNative.RidxGlobals);

    /// <summary>
    /// Compiles text and pushes the chunk; throws with the syntax error. Binary chunks are refused, except the
    /// bytecode <see cref="Precompiled"/> made of this very source.
    /// </summary>
    internal void LoadChunk(nint L, byte[] source, string chunkName)
    {
        var mode = TextMode;
        if (Precompiled is { } precompiled && precompiled.TryTake(source, chunkName, out var bytecode))
        {
            source = bytecode;
            mode = BinaryMode;
        }
        int status;
        fixed (byte* p = source)
        fixed (byte* name = LuaUtf8.Zero(chunkName))
        fixed (byte* m = mode)
            status = LuaNative.luaL_loadbufferx(L, p, (nuint)source.Length, name, m);
        if (status != LuaNative.StatusOk)
        {
            string message = LuaUtf8.Read(L, -1) ?? "syntax error";
            LuaNative.lua_pop(L, 1);
            throw new LuaScriptException(message, "");
        }
    }

    /// <summary>Calls the function below its <paramref name="args"/> arguments with a traceback handler; throws on error.</summary>
    internal void Call(nint L, int args, int results)
    {
        if (!TryCall(L, args, results, out var error))
            throw error!;
    }

    /// <summary>Calls with a traceback handler; on error the stack is left as it was below the function.</summary>
    internal bool TryCall(nint L, int args, int results, out LuaScriptException? error)
    {
        int functionIndex = LuaNative.lua_gettop(L) - args;
        LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, messageHandlerRef);
        LuaNative.lua_rotate(L, functionIndex, 1);
        var managed = BeginCall(L);
        int status = LuaNative.lua_pcallk(L, args, results, functionIndex, 0, 0);
        if (status == LuaNative.StatusOk)
        {
            EndCall(managed);
            LuaNative.lua_rotate(L, functionIndex, -1);
            LuaNative.lua_pop(L, 1);
            error = null;
            return true;
        }
        string message = DescribeError(L, -1);
        EndCall(managed);
        error = new LuaScriptException(message, lastTraceback);
        lastTraceback = "";
        LuaNative.lua_settop(L, functionIndex - 1);
        return false;
    }

    /// <summary>Pushes the traceback handler for <see cref="CallAbove"/>; push the function and arguments after it.</summary>
    internal void PushMessageHandler(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, messageHandlerRef);

    /// <summary>
    /// Calls the function above the handler pushed by <see cref="PushMessageHandler"/> at <paramref name="handler"/>;
    /// on error the stack is cut back to the handler. The caller removes the handler.
    /// </summary>
    internal bool CallAbove(nint L, int handler, int args, int results, out LuaScriptException? error)
    {
        var managed = BeginCall(L);
        int status = LuaNative.lua_pcallk(L, args, results, handler, 0, 0);
        if (status == LuaNative.StatusOk)
        {
            EndCall(managed);
            error = null;
            return true;
        }
        error = CallAboveFailed(L, handler, managed);
        return false;
    }

    /// <summary>The error of a <see cref="CallAbove"/>, kept out of its path (which a listener call takes).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private LuaScriptException CallAboveFailed(nint L, int handler, (long Managed, nint Running) managed)
    {
        string message = DescribeError(L, -1);
        EndCall(managed);
        var error = new LuaScriptException(message, lastTraceback);
        lastTraceback = "";
        LuaNative.lua_settop(L, handler);
        return error;
    }

    /// <summary>
    /// Whether Lua code runs beneath the managed code now running: a Lua function called a wrapper, which is
    /// calling back into Lua. Without one the call came from the frame loop (or another C# caller).
    /// </summary>
    internal bool HasLuaCaller()
    {
        if (hostResumes > 0)
            return true;
        byte* record = stackalloc byte[LuaNative.DebugRecordSize];
        return LuaNative.lua_getstack(State, 0, record) != 0;
    }

    /// <summary>Counts the coroutines that C# resumed and that are running now (the main state is idle then).</summary>
    internal void EnterHostResume() => hostResumes++;

    internal void LeaveHostResume() => hostResumes--;

    /// <summary>Reports an error of a call that nobody waits for (callbacks, coroutines) to the log.</summary>
    internal static void Report(LuaScriptException error) => ScriptErrors.Report(error);

    private static string DescribeError(nint L, int index)
    {
        int type = LuaNative.lua_type(L, index);
        if (type is LuaNative.TypeString or LuaNative.TypeNumber)
            return LuaUtf8.Read(L, index) ?? "";
        if (type == LuaNative.TypeUserdata && LuaMarshal.ToAny(L, index) is Exception e)
            return e.Message;
        return type == LuaNative.TypeNil ? "nil" : $"(error object is a {LuaMarshal.TypeName(type)} value)";
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int MessageHandler(nint L)
    {
        try
        {
            var server = From(L);
            LuaNative.luaL_traceback(L, L, null, 1);
            server.lastTraceback = LuaUtf8.Read(L, -1) ?? "";
            LuaNative.lua_pop(L, 1);
            if (server.TimedOut)
            {
                server.PushTimeoutMessage(L);
                return 1;
            }
        }
        catch (Exception)
        {
            // The original error still goes back to the caller.
        }
        LuaNative.lua_pushvalue(L, 1);
        return 1;
    }
}
