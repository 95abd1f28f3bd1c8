using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Lua;

/// <summary>
/// The sprite benchmark's per-sprite line, <c>transforms[i].localPosition = Vector3(x, y, 0)</c>, over 10,000
/// transforms, against the same loop storing plain numbers, and its two binding calls apart: making the vector,
/// and setting the property to one vector made before the loop.
/// </summary>
[MemoryDiagnoser]
public class LuaSpriteMoveBenchmarks
{
    private const int Sprites = 10000;
    private HeadlessHost host = null!;
    private LuaServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        server = LuaBenchServer.Create();
        server.DoString($$"""
            local GameObject, Vector3 = Kiln.Engine.Objects.GameObject, System.Numerics.Vector3
            local transforms, px, py, sink = {}, {}, {}, {}
            for i = 1, {{Sprites}} do
                transforms[i] = GameObject("Sprite").transform
                px[i], py[i] = i * 0.001, i * 0.002
            end
            function plain_loop() for i = 1, #transforms do sink[i] = px[i] + py[i] end end
            function line_loop() for i = 1, #transforms do transforms[i].localPosition = Vector3(px[i], py[i], 0) end end
            function make_loop() local v for i = 1, #transforms do v = Vector3(px[i], py[i], 0) end return v end
            local fixed = Vector3(1, 2, 0)
            function set_loop() for i = 1, #transforms do transforms[i].localPosition = fixed end end
            """);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Sprites)]
    public void PlainNumbers() => server.CallGlobal("plain_loop");

    [Benchmark(OperationsPerInvoke = Sprites)]
    public void Line() => server.CallGlobal("line_loop");

    [Benchmark(OperationsPerInvoke = Sprites)]
    public void MakeVector() => server.CallGlobal("make_loop");

    [Benchmark(OperationsPerInvoke = Sprites)]
    public void SetProperty() => server.CallGlobal("set_loop");
}
