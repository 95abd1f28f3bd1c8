using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Lua;

namespace Kiln.Bench.Lua;

/// <summary>
/// Registering every script class at start-up (the engine's own and the framework's script API) in one tick,
/// against creating the VM with its libraries alone, which every registration includes.
/// </summary>
[MemoryDiagnoser]
public class LuaRegistrationBenchmarks
{
    [GlobalSetup]
    public void Setup()
    {
        using var server = RegisterAll();
        int members = server.RegisteredClasses.Sum(c => c.Members.Length);
        Console.WriteLine($"// registered {server.RegisteredClasses.Count} classes with {members} members");
    }

    [Benchmark(Baseline = true)]
    public void CreateVm()
    {
        using var server = new LuaServer();
    }

    [Benchmark]
    public void CreateVmAndRegisterEveryClass()
    {
        using var server = RegisterAll();
    }

    private static LuaServer RegisterAll()
    {
        var server = new LuaServer();
        server.Init(ScriptApi.Modules, null, classesPerTick: int.MaxValue);
        server.Tick();
        if (!server.IsReady)
            throw new InvalidOperationException("Failed to register 'script classes': one tick did not finish them.");
        return server;
    }
}
