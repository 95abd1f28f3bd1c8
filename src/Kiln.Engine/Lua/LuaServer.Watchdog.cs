using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    /// <summary>Lua instructions between two looks at the clock.</summary>
    internal const int WatchdogInstructions = 1 << 18;

    private static readonly nint RaiseAddress = NativeLibrary.GetExport(
        NativeLibrary.Load("lua54", typeof(LuaServer).Assembly, null), "lua_error");

    private readonly List<int> raisingThreads = new();
    private long timeoutTicks;
    private long deadline;
    private int callDepth;
    private int timeoutMessageRef = -1;
    private nint hook;

    /// <summary>Whether the running call has outlived the time limit; its errors are the time-out error.</summary>
    internal bool TimedOut { get; private set; }

    /// <summary>Installs the count hook on the main state; threads made later inherit it.</summary>
    private void StartWatchdog()
    {
        if (Limits.TimeoutSeconds <= 0)
            return;
        timeoutTicks = (long)(Limits.TimeoutSeconds * Stopwatch.Frequency);
        LuaUtf8.Push(State, Limits.TimeoutMessage);
        timeoutMessageRef = LuaNative.luaL_ref(State, LuaNative.RegistryIndex);
        hook = NativeTrampoline ? LuaTrampoline.HookThunk(&Watchdog) : 0;
        if (hook == 0)
            hook = (nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&Watchdog;
        LuaNative.lua_sethook(State, hook, LuaNative.MaskCount, WatchdogInstructions);
    }

    /// <summary>
    /// Enters a call from C# into the scripts: the outermost one starts the clock. Memory is capped again inside
    /// it, even when a managed function made the call.
    /// </summary>
    internal long BeginCall()
    {
        if (callDepth++ == 0 && timeoutTicks > 0)
            deadline = Stopwatch.GetTimestamp() + timeoutTicks;
        long managed = block->ManagedDepth;
        block->ManagedDepth = 0;
        return managed;
    }

    /// <summary>Leaves a call entered with <see cref="BeginCall"/>.</summary>
    internal void EndCall(long managed)
    {
        block->ManagedDepth = managed;
        if (--callDepth > 0)
            return;
        deadline = 0;
        TimedOut = false;
        foreach (int reference in raisingThreads)
        {
            LuaNative.lua_rawgeti(State, LuaNative.RegistryIndex, reference);
            LuaNative.lua_sethook(LuaNative.lua_tothread(State, -1), hook, LuaNative.MaskCount, WatchdogInstructions);
            LuaNative.lua_pop(State, 1);
            LuaNative.luaL_unref(State, LuaNative.RegistryIndex, reference);
        }
        raisingThreads.Clear();
    }

    /// <summary>Pushes the time-out error message.</summary>
    internal void PushTimeoutMessage(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, timeoutMessageRef);

    /// <summary>
    /// The count hook: past the deadline it raises the time-out error, through the native hook thunk. Without one,
    /// the thread's hook becomes <c>lua_error</c> itself (which takes the hook's arguments), raising at the next
    /// instruction; the message handler then puts the time-out message in place of the value it raised.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watchdog(nint L, nint debug)
    {
        try
        {
            var server = From(L);
            if (server.deadline == 0 || Stopwatch.GetTimestamp() < server.deadline)
                return 0;
            server.TimedOut = true;
            if (server.hook != (nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&Watchdog)
            {
                server.PushTimeoutMessage(L);
                return 1;
            }
            server.block->ManagedDepth++;
            LuaNative.lua_pushthread(L);
            server.raisingThreads.Add(LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
            server.block->ManagedDepth--;
            LuaNative.lua_sethook(L, RaiseAddress, LuaNative.MaskCount, 1);
            return 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
