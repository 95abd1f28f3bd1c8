/*
 * Compares the generated string-array wrapper with the hand-written RawFunctions.Count on the same
 * Lua table. Setup registers the raw function, then runs a chunk defining one global loop for
 * each; the benchmarks just call those loops.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>A static method taking a table of 100 strings as a string[], called from a loop inside one Lua chunk.</summary>
[MemoryDiagnoser]
public unsafe class LuaArrayBenchmarks
{
    /// <summary>
    /// Goes into both the Lua loops and OperationsPerInvoke, so the reported time is that of one
    /// call with its 100 strings.
    /// </summary>
    private const int Calls = 1000;
    private LuaServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        server = LuaBenchServer.Create();
        RawFunctions.Register(server.State, "rawcount", &RawFunctions.Count);
        // The table is a local captured by both loops, so building it stays outside the measured
        // time.
        server.DoString($$"""
            local names = {}
            for i = 1, 100 do names[i] = "bundle/path_" .. i .. ".ubos" end
            function generated_array_loop() local f, n = Bench.Target.Count, 0 for i = 1, {{Calls}} do n = n + f(names) end return n end
            function raw_array_loop() local f, n = rawcount, 0 for i = 1, {{Calls}} do n = n + f(names) end return n end
            """);
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void Raw() => server.CallGlobal("raw_array_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Generated() => server.CallGlobal("generated_array_loop");
}
