/*
 * Times one addition of two numbers called from Lua by three routes: a raw C function, the
 * generated wrapper and NLua. The raw and generated loops share one VM, while NLua runs the same
 * loop text in a VM of its own. Both VMs are built in Setup and disposed in Cleanup.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>A static method with two numbers called from a loop inside one Lua chunk.</summary>
[MemoryDiagnoser]
public unsafe class LuaCallBenchmarks
{
    /// <summary>
    /// Must match between the loop text and OperationsPerInvoke, or the time per call comes out
    /// wrong.
    /// </summary>
    private const int Calls = 1000;
    private LuaServer server = null!;
    private NLua.Lua nlua = null!;
    private NLua.LuaFunction nluaLoop = null!;

    [GlobalSetup]
    public void Setup()
    {
        server = LuaBenchServer.Create();
        RawFunctions.Register(server.State, "rawadd", &RawFunctions.Add);
        server.DoString($$"""
            function generated_loop() local f, s = Bench.Target.Add, 0 for i = 1, {{Calls}} do s = f(s, 1) end return s end
            function raw_loop() local f, s = rawadd, 0 for i = 1, {{Calls}} do s = f(s, 1) end return s end
            """);
        nlua = new NLua.Lua();
        nlua.RegisterFunction("nadd", typeof(BenchTarget).GetMethod(nameof(BenchTarget.Add)));
        nlua.DoString($"function nlua_loop() local f, s = nadd, 0 for i = 1, {Calls} do s = f(s, 1) end return s end");
        // Fetched once here, whereas the other two pass a name to CallGlobal on each invocation, a
        // cost spread over 1000 calls.
        nluaLoop = nlua.GetFunction("nlua_loop");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        nlua.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void Raw() => server.CallGlobal("raw_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Generated() => server.CallGlobal("generated_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void NLua() => nluaLoop.Call();
}
