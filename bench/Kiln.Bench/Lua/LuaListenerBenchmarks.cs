using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;

namespace Kiln.Bench.Lua;

/// <summary>A Lua listener without arguments called from C#, against a raw pcall through KeraLua.</summary>
[MemoryDiagnoser]
public class LuaListenerBenchmarks
{
    private const int Calls = 1000;
    private LuaServer server = null!;
    private KeraLua.Lua lua = null!;
    private Action listener = null!;
    private long reference;

    [GlobalSetup]
    public void Setup()
    {
        server = LuaBenchServer.Create();
        server.DoString("count = 0 Bench.Target.Listener = function() count = count + 1 end");
        listener = BenchTarget.Listener!;
        lua = KeraLua.Lua.FromIntPtr(server.State);
        lua.GetGlobal("Bench");
        lua.GetField(-1, "Target");
        lua.DoString("return function() count = count + 1 end");
        reference = lua.Ref(KeraLua.LuaRegistry.Index);
        lua.Pop(2);
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawPCall()
    {
        for (int i = 0; i < Calls; i++)
        {
            lua.RawGetInteger(KeraLua.LuaRegistry.Index, reference);
            if (lua.PCall(0, 0, 0) != KeraLua.LuaStatus.OK)
                lua.Pop(1);
        }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Delegate()
    {
        for (int i = 0; i < Calls; i++)
            listener();
    }
}
