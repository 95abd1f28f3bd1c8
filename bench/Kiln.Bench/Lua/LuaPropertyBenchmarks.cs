/*
 * Compares reading a property through the generated userdata access with a raw function given the
 * same object. Both loops fetch the global "target" into a local first, so that lookup happens
 * once per 1000 reads. Each loop sums the values, giving 1500 for the default of 1.5.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>An instance property read on a userdata, against a raw function reading it.</summary>
[MemoryDiagnoser]
public unsafe class LuaPropertyBenchmarks
{
    private const int Reads = 1000;
    private LuaServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        server = LuaBenchServer.Create();
        RawFunctions.Register(server.State, "rawvalue", &RawFunctions.Value);
        // One instance serves both loops, so they differ only in how the value is reached.
        server.SetGlobal("target", new BenchTarget());
        server.DoString($$"""
            function generated_loop() local t, s = target, 0 for i = 1, {{Reads}} do s = s + t.Value end return s end
            function raw_loop() local t, f, s = target, rawvalue, 0 for i = 1, {{Reads}} do s = s + f(t) end return s end
            """);
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Reads)]
    public void Raw() => server.CallGlobal("raw_loop");

    [Benchmark(OperationsPerInvoke = Reads)]
    public void Generated() => server.CallGlobal("generated_loop");
}
