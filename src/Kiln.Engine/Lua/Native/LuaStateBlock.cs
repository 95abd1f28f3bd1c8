using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Native data of one VM, found through the state's extra space (which every thread of the VM shares): the
/// allocator's count and cap, how deep managed functions are running (the native thunk counts them), and what the
/// watchdog's signal handler needs to arm the hook. Blocks are never freed: a late signal may still read one.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal struct LuaStateBlock
{
    public const byte ManagedDepthOffset = 16;
    public const byte RunningOffset = 24;
    public const byte HookOffset = 32;

    /// <summary>Bytes the VM holds.</summary>
    public long Used;

    /// <summary>Bytes the VM may hold; 0 for no cap.</summary>
    public long Limit;

    /// <summary>Managed functions running above the innermost Lua code.</summary>
    public long ManagedDepth;

    /// <summary>The Lua thread running the innermost script call; zero between calls.</summary>
    public nint Running;

    /// <summary>The watchdog's count hook.</summary>
    public nint Hook;

    /// <summary>When the running outermost call is over time (in LuaServer.WatchdogClock units); zero between calls.</summary>
    public long Deadline;

    /// <summary>The operating-system thread of the running outermost call.</summary>
    public nuint Thread;

    /// <summary>Counts outermost calls in and out where a signal arms the hook: odd while one runs.</summary>
    public long Serial;

    /// <summary>The <see cref="Serial"/> of the call the poll found over time.</summary>
    public long ExpiredSerial;

    /// <summary>The time limit of an outermost call, in milliseconds (LuaServer.WatchdogClock units).</summary>
    public long Timeout;

    /// <summary>The poll's own: the running call it saw last, and since when.</summary>
    public long SeenSerial;

    public long SeenSince;

    /// <summary>The block of a state or one of its threads.</summary>
    public static unsafe LuaStateBlock* Of(nint L) => *(LuaStateBlock**)(L - sizeof(nint));
}
