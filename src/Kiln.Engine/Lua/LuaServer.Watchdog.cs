using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

public sealed unsafe partial class LuaServer
{
    /// <summary>Lua instructions between two looks at the clock while the hook is set.</summary>
    internal const int WatchdogInstructions = 1 << 18;

    private static readonly nint RaiseAddress = NativeLibrary.GetExport(
        NativeLibrary.Load("lua54", typeof(LuaServer).Assembly, null), "lua_error");

    private readonly List<int> raisingThreads = new();
    /// <summary>The time limit of an outermost call in <see cref="WatchdogClock"/> units; 0 for none.</summary>
    private long timeoutTicks;
    private int callDepth;
    private int timeoutMessageRef = -1;
    private nint hook;

    /// <summary>Whether a signal arms the hook when a call is over time, instead of a hook that stays set.</summary>
    private bool armedBySignal;

    /// <summary>Whether the running call has outlived the time limit; its errors are the time-out error.</summary>
    internal bool TimedOut { get; private set; }

    /// <summary>The blocks of the servers whose calls have a time limit.</summary>
    internal static List<nint> WatchedBlockAddresses()
    {
        var blocks = new List<nint>();
        foreach (var server in Servers.Values)
        {
            if (server.armedBySignal && !server.disposed)
                blocks.Add((nint)server.block);
        }
        return blocks;
    }

    /// <summary>Sets up the count hook: armed by a signal when over time where possible, else set at once.</summary>
    private void StartWatchdog(bool hookAlwaysSet)
    {
        if (Limits.TimeoutSeconds <= 0)
            return;
        timeoutTicks = Math.Max(1, (long)Math.Ceiling(Limits.TimeoutSeconds * 1000));
        block->Timeout = timeoutTicks;
        LuaUtf8.Push(State, Limits.TimeoutMessage);
        timeoutMessageRef = LuaNative.luaL_ref(State, LuaNative.RegistryIndex);
        hook = NativeTrampoline ? LuaTrampoline.HookThunk(&Watchdog) : 0;
        if (hook == 0)
            hook = (nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&Watchdog;
        block->Hook = hook;
        armedBySignal = !hookAlwaysSet && LuaWatchdogSignal.Available;
        if (!armedBySignal)
            LuaNative.lua_sethook(State, hook, LuaNative.MaskCount, WatchdogInstructions);
    }

    /// <summary>
    /// Enters a call from C# into the scripts on thread <paramref name="L"/>: the outermost one starts the clock
    /// (where a signal arms the hook, it only counts the call: the poll times it, which keeps clock reads off
    /// this path). Memory is capped again inside it, even when a managed function made the call.
    /// </summary>
    internal (long Managed, nint Running) BeginCall(nint L)
    {
        if (callDepth++ == 0 && timeoutTicks > 0)
        {
            if (armedBySignal)
            {
                block->Thread = LuaWatchdogSignal.CurrentThread();
                Volatile.Write(ref block->Serial, block->Serial + 1);
            }
            else
            {
                Volatile.Write(ref block->Deadline, WatchdogClock() + timeoutTicks);
            }
        }
        var saved = (block->ManagedDepth, block->Running);
        block->ManagedDepth = 0;
        block->Running = L;
        return saved;
    }

    /// <summary>
    /// The clock of call deadlines, in milliseconds: the coarse clock, which costs a sixth of the precise one and is
    /// read on every call from C# into the scripts; the watchdog polls far more coarsely anyway.
    /// </summary>
    internal static long WatchdogClock() => Environment.TickCount64;

    /// <summary>Leaves a call entered with <see cref="BeginCall"/>.</summary>
    internal void EndCall((long Managed, nint Running) saved)
    {
        block->ManagedDepth = saved.Managed;
        block->Running = saved.Running;
        if (--callDepth > 0)
            return;
        if (armedBySignal)
            Volatile.Write(ref block->Serial, block->Serial + 1);
        else
            Volatile.Write(ref block->Deadline, 0);
        TimedOut = false;
        if (raisingThreads.Count > 0)
            RestoreRaisingThreads();
    }

    /// <summary>Gives the threads the watchdog made raise at every instruction their usual hook again.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void RestoreRaisingThreads()
    {
        foreach (int reference in raisingThreads)
        {
            LuaNative.lua_rawgeti(State, LuaNative.RegistryIndex, reference);
            nint thread = LuaNative.lua_tothread(State, -1);
            if (armedBySignal)
                LuaNative.lua_sethook(thread, 0, 0, 0);
            else
                LuaNative.lua_sethook(thread, hook, LuaNative.MaskCount, WatchdogInstructions);
            LuaNative.lua_pop(State, 1);
            LuaNative.luaL_unref(State, LuaNative.RegistryIndex, reference);
        }
        raisingThreads.Clear();
    }

    /// <summary>Whether the running outermost call has outlived the time limit.</summary>
    private bool IsOverTime()
    {
        if (armedBySignal)
        {
            long serial = Volatile.Read(ref block->Serial);
            return (serial & 1) != 0 && serial == Volatile.Read(ref block->ExpiredSerial);
        }
        long deadline = block->Deadline;
        return deadline != 0 && WatchdogClock() >= deadline;
    }

    /// <summary>Pushes the time-out error message.</summary>
    internal void PushTimeoutMessage(nint L) => LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, timeoutMessageRef);

    /// <summary>Makes <paramref name="thread"/> the running Lua thread (coroutine.resume); returns the one before.</summary>
    internal nint SwitchRunning(nint thread)
    {
        nint previous = block->Running;
        if (thread != 0)
            block->Running = thread;
        return previous;
    }

    /// <summary>Restores the running Lua thread after a resume returned.</summary>
    internal void RestoreRunning(nint thread) => block->Running = thread;

    /// <summary>
    /// The count hook: past the deadline it raises the time-out error, through the native hook thunk, and from
    /// then on at every instruction. Without a thunk, the thread's hook becomes <c>lua_error</c> itself (which takes
    /// the hook's arguments), raising at every instruction; the message handler then puts the time-out message in
    /// place of the value it raised. A hook armed by a signal for a call that has ended takes itself off.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Watchdog(nint L, nint debug)
    {
        try
        {
            var server = From(L);
            if (!server.IsOverTime())
            {
                if (server.armedBySignal)
                    LuaNative.lua_sethook(L, 0, 0, 0);
                return 0;
            }
            server.TimedOut = true;
            bool native = server.hook != (nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&Watchdog;
            if (native && LuaNative.lua_gethookcount(L) == 1)
            {
                server.PushTimeoutMessage(L);
                return 1;
            }
            // From now on every instruction of this thread raises, so that a pcall in a loop cannot go on; the
            // thread's hook is put back when the outermost call ends.
            server.block->ManagedDepth++;
            LuaNative.lua_pushthread(L);
            server.raisingThreads.Add(LuaNative.luaL_ref(L, LuaNative.RegistryIndex));
            server.block->ManagedDepth--;
            LuaNative.lua_sethook(L, native ? server.hook : RaiseAddress, LuaNative.MaskCount, 1);
            if (!native)
                return 0;
            server.PushTimeoutMessage(L);
            return 1;
        }
        catch (Exception)
        {
            return 0;
        }
    }
}
