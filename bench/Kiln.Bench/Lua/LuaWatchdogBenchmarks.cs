using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>A pure Lua loop, fib(27), in a VM with the watchdog's count hook against the same VM without it.</summary>
public class LuaWatchdogBenchmarks
{
    private const string Fib = "function fib(n) if n < 2 then return n end return fib(n - 1) + fib(n - 2) end function run() return fib(27) end";
    private LuaServer plain = null!;
    private LuaServer watched = null!;

    [GlobalSetup]
    public void Setup()
    {
        plain = new LuaServer(new LuaLimits { TimeoutSeconds = 0 });
        watched = new LuaServer(new LuaLimits());
        plain.DoString(Fib);
        watched.DoString(Fib);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        plain.Dispose();
        watched.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void WithoutHook() => plain.CallGlobal("run");

    [Benchmark]
    public void WithHook() => watched.CallGlobal("run");
}
