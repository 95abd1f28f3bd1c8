/*
 * Measures a call from C# into Lua, the opposite direction to the function-call benchmarks. Two
 * Lua functions with the same body are set up: one becomes an Action through the generated
 * property, the other is kept as a registry reference. Each benchmark then calls its own function
 * in a C# loop.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>A Lua listener without arguments called from C#, against a raw pcall of the native library.</summary>
[MemoryDiagnoser]
public unsafe class LuaListenerBenchmarks
{
    private const int Calls = 1000;
    private LuaServer server = null!;
    private nint state;
    private Action listener = null!;
    private int reference;

    [GlobalSetup]
    public void Setup()
    {
        server = LuaBenchServer.Create();
        server.DoString("count = 0 Bench.Target.Listener = function() count = count + 1 end");
        listener = BenchTarget.Listener!;
        state = server.State;
        server.DoString("raw_listener = function() count = count + 1 end");
        // Pushes the globals table, then the function from it. luaL_ref pops the function, so one
        // pop afterwards leaves the stack as it was.
        LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, LuaNative.RidxGlobals);
        fixed (byte* name = "raw_listener\0"u8)
            LuaNative.lua_getfield(state, -1, name);
        reference = LuaNative.luaL_ref(state, LuaNative.RegistryIndex);
        LuaNative.lua_pop(state, 1);
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawPCall()
    {
        for (int i = 0; i < Calls; i++)
        {
            // The call consumes the function, so it is pushed anew each time. Success leaves
            // nothing behind; failure leaves one error value, which must be popped or the stack
            // would grow.
            LuaNative.lua_rawgeti(state, LuaNative.RegistryIndex, reference);
            if (LuaNative.lua_pcallk(state, 0, 0, 0, 0, 0) != LuaNative.StatusOk)
                LuaNative.lua_pop(state, 1);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Delegate()
    {
        for (int i = 0; i < Calls; i++)
            listener();
    }
}
