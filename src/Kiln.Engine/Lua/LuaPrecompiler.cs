using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Lua;

/// <summary>
/// Compiles script files to bytecode on worker threads, each in a VM of its own, while the main state boots: the
/// main state then loads a file's bytecode rather than compiling its text when a worker got there first. The
/// bytecode is the compiled form (debug information kept) of the very byte array the loader gives, so what runs,
/// its chunk name and its tracebacks are those of the text. A file that fails to compile is left to the main
/// state, which reports the error as before.
/// </summary>
public sealed unsafe class LuaPrecompiler : IDisposable
{
    private const int Waiting = 0;
    private const int Compiling = 1;
    private const int Done = 2;
    private const int TakenByMain = 3;

    private readonly byte[][] sources;
    private readonly string[] chunkNames;
    private readonly byte[]?[] compiled;
    private readonly int[] states;
    private readonly Dictionary<byte[], int> indexOf = new(ReferenceEqualityComparer.Instance);
    private readonly List<Thread> workers = [];
    private int next = -1;
    private volatile bool stopped;

    private LuaPrecompiler(IReadOnlyList<KeyValuePair<string, byte[]>> files)
    {
        sources = new byte[files.Count][];
        chunkNames = new string[files.Count];
        for (int i = 0; i < files.Count; i++)
        {
            sources[i] = files[i].Value;
            chunkNames[i] = "@" + files[i].Key;
            indexOf.TryAdd(files[i].Value, i);
        }
        compiled = new byte[]?[files.Count];
        states = new int[files.Count];
    }

    /// <summary>Starts compiling <paramref name="files"/> (module name to text, in the order they are likely required) on background threads.</summary>
    public static LuaPrecompiler Start(IReadOnlyList<KeyValuePair<string, byte[]>> files, int workers)
    {
        var precompiler = new LuaPrecompiler(files);
        for (int i = 0; i < Math.Min(workers, files.Count); i++)
        {
            var worker = new Thread(precompiler.Work) { IsBackground = true, Name = "Lua precompile " + i };
            precompiler.workers.Add(worker);
            worker.Start();
        }
        return precompiler;
    }

    /// <summary>
    /// The bytecode of <paramref name="source"/> under <paramref name="chunkName"/> when a worker has compiled it;
    /// otherwise false, and no worker starts on it any more (the caller compiles the text). Each file's bytecode is
    /// handed out once.
    /// </summary>
    public bool TryTake(byte[] source, string chunkName, out byte[] bytecode)
    {
        bytecode = [];
        if (!indexOf.TryGetValue(source, out int i) || chunkNames[i] != chunkName)
            return false;
        int state = Interlocked.CompareExchange(ref states[i], TakenByMain, Waiting);
        if (state != Done || Interlocked.Exchange(ref compiled[i], null) is not { } code)
            return false;
        bytecode = code;
        return true;
    }

    /// <summary>Blocks until every worker has finished.</summary>
    internal void WaitForWorkers()
    {
        foreach (var worker in workers)
            worker.Join();
    }

    /// <summary>Stops the workers after the file each is on and drops the bytecode nobody took.</summary>
    public void Dispose()
    {
        stopped = true;
        Array.Clear(compiled);
    }

    private void Work()
    {
        nint L = 0;
        var block = (LuaStateBlock*)NativeMemory.AllocZeroed((nuint)sizeof(LuaStateBlock));
        try
        {
            L = LuaNative.lua_newstate(LuaAllocator.Function, block);
            if (L == 0)
                return;
            var output = new ArrayBufferWriter<byte>();
            var handle = GCHandle.Alloc(output);
            try
            {
                int i;
                while (!stopped && (i = Interlocked.Increment(ref next)) < sources.Length)
                {
                    if (Interlocked.CompareExchange(ref states[i], Compiling, Waiting) != Waiting)
                        continue;
                    var code = Compile(L, sources[i], chunkNames[i], output, handle);
                    if (code is not null && !stopped)
                        Volatile.Write(ref compiled[i], code);
                    Volatile.Write(ref states[i], code is null ? TakenByMain : Done);
                }
            }
            finally
            {
                handle.Free();
            }
        }
        finally
        {
            if (L != 0)
                LuaNative.lua_close(L);
            NativeMemory.Free(block);
        }
    }

    private static byte[]? Compile(nint L, byte[] source, string chunkName, ArrayBufferWriter<byte> output, GCHandle handle)
    {
        int status;
        fixed (byte* p = source)
        fixed (byte* name = LuaUtf8.Zero(chunkName))
        fixed (byte* mode = "t\0"u8)
            status = LuaNative.luaL_loadbufferx(L, p, (nuint)source.Length, name, mode);
        if (status != LuaNative.StatusOk)
        {
            LuaNative.lua_settop(L, 0);
            return null;
        }
        output.ResetWrittenCount();
        status = LuaNative.lua_dump(L, &Write, (void*)GCHandle.ToIntPtr(handle), 0);
        LuaNative.lua_settop(L, 0);
        return status == 0 ? output.WrittenSpan.ToArray() : null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Write(nint L, byte* data, nuint size, void* userdata)
    {
        var output = (ArrayBufferWriter<byte>)GCHandle.FromIntPtr((nint)userdata).Target!;
        output.Write(new ReadOnlySpan<byte>(data, (int)size));
        return 0;
    }
}
