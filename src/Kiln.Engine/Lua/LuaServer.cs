using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// The Lua VM: owns the main state, its libraries, the registered classes and every value shared with C#.
/// Used on the main thread only; references dropped on other threads are released at the next <see cref="Tick"/>.
/// </summary>
public sealed unsafe partial class LuaServer : IDisposable
{
    private static readonly ConcurrentDictionary<nint, LuaServer> Servers = new();
    [ThreadStatic] private static nint lastKey;
    [ThreadStatic] private static LuaServer? lastServer;

    private readonly LuaStateBlock* block;
    private readonly nint key;
    private readonly ConcurrentQueue<int> releasedReferences = new();
    private bool disposed;
    private static bool leaveStates;

    /// <summary>Creates the main state with the default limits. Libraries and classes come with <see cref="Init"/>.</summary>
    public LuaServer() : this(new LuaLimits(), useLuaTrampoline: false)
    {
    }

    /// <summary>Creates the main state with the given limits.</summary>
    public LuaServer(LuaLimits limits) : this(limits, useLuaTrampoline: false)
    {
    }

    internal LuaServer(bool useLuaTrampoline) : this(new LuaLimits(), useLuaTrampoline)
    {
    }

    /// <param name="hookAlwaysSet">Keeps the watchdog's hook set, as where no signal can arm it (for tests).</param>
    internal LuaServer(LuaLimits limits, bool useLuaTrampoline, bool hookAlwaysSet = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(limits.TimeoutSeconds);
        ArgumentOutOfRangeException.ThrowIfNegative(limits.MemoryBytes);
        Limits = limits;
        block = (LuaStateBlock*)NativeMemory.AllocZeroed((nuint)sizeof(LuaStateBlock));
        block->Limit = limits.MemoryBytes;
        State = LuaNative.lua_newstate(LuaAllocator.Function, block);
        if (State == 0)
            throw new InvalidOperationException("Failed to create 'Lua state': not enough memory.");
        // The extra space (copied into every new thread) leads to the block, which also keys the server.
        *(LuaStateBlock**)(State - sizeof(nint)) = block;
        key = (nint)block;
        Servers[key] = this;
        NativeTrampoline = !useLuaTrampoline && LuaTrampoline.NativeThunk != 0;
        StartWatchdog(hookAlwaysSet);
        Objects = new LuaObjectCache(this);
        OpenLibraries();
        Objects.CreateTable(State);
        bytesMetatableRef = LuaBytes.CreateMetatable(this, State);
        LuaBytes.Register(this, State);
        LuaCoroutines.Register(this, State);
    }

    /// <summary>Resumes waiting script coroutines; hooked onto the frame loop by the host.</summary>
    public ILuaScheduler? Scheduler { get; set; }

    /// <summary>The main state.</summary>
    public nint State { get; }

    internal bool NativeTrampoline { get; }

    /// <summary>The time and memory limits of the VM.</summary>
    public LuaLimits Limits { get; }

    internal LuaObjectCache Objects { get; }

    internal LuaCallbackCache Callbacks { get; } = new();

    /// <summary>Whether <see cref="Init"/> has finished registering every module.</summary>
    public bool IsReady { get; private set; }

    /// <summary>The server that owns a state or one of its threads.</summary>
    public static LuaServer From(nint L)
    {
        nint k = *(nint*)(L - sizeof(nint));
        if (k == lastKey && lastServer is { disposed: false })
            return lastServer;
        if (!Servers.TryGetValue(k, out var server))
            throw new InvalidOperationException("Failed to find 'Lua server': the state was closed.");
        lastKey = k;
        lastServer = server;
        return server;
    }

    /// <summary>Runs one slice of initialisation and releases references dropped since the last tick.</summary>
    public void Tick()
    {
        ThrowIfDisposed();
        ReleaseDroppedReferences();
        RegisterNextSlice();
    }

    /// <summary>Runs a full collection cycle of the VM.</summary>
    public void Collect()
    {
        ThrowIfDisposed();
        ReleaseDroppedReferences();
        LuaNative.lua_gc(State, LuaNative.GcCollect, 0);
    }

    /// <summary>
    /// Holds the collector off while loading code that mostly builds what stays (a game's modules at boot): the
    /// incremental steps would only walk it. Memory over the cap still triggers the emergency collection.
    /// </summary>
    public void PauseCollector(bool paused)
    {
        ThrowIfDisposed();
        LuaNative.lua_gc(State, paused ? LuaNative.GcStop : LuaNative.GcRestart, 0);
    }

    /// <summary>The C# objects that Lua values hold; after <see cref="Collect"/>, only those still reachable.</summary>
    public IEnumerable<object> HeldObjects => Objects.Held;

    /// <summary>Kilobytes in use by the VM.</summary>
    public int MemoryKilobytes => LuaNative.lua_gc(State, LuaNative.GcCount, 0);

    /// <summary>Bytes the VM's allocator holds.</summary>
    public long MemoryBytes => block->Used;

    internal bool IsClosed => disposed;

    /// <summary>Queues a registry reference for release on the main thread; safe from finalisers.</summary>
    internal void ReleaseLater(int reference)
    {
        if (!disposed)
            releasedReferences.Enqueue(reference);
    }

    internal void ReleaseDroppedReferences()
    {
        while (releasedReferences.TryDequeue(out int reference))
            LuaNative.luaL_unref(State, LuaNative.RegistryIndex, reference);
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    /// <summary>
    /// For a process about to end: from now on a disposed server leaves its state to the operating system instead
    /// of freeing it object by object (as Lua's own os.exit does); scripts' __gc handlers do not run then.
    /// </summary>
    public static void LeaveStatesAtExit() => leaveStates = true;

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!leaveStates)
            LuaNative.lua_close(State);
        Servers.TryRemove(key, out _);
        if (lastKey == key)
        {
            lastKey = 0;
            lastServer = null;
        }
        Objects.Clear();
        Callbacks.Clear();
    }
}
