using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.Lua;

/// <summary>
/// <c>go:GetComponent("Image")</c> from a Lua loop, against a generated call that returns the same component from a
/// static field, called through a local function and as a method (whose generated baseline reads its string). The object carries a rectangle transform, a canvas renderer and the image, as a UI object does.
/// </summary>
[MemoryDiagnoser]
public class LuaComponentLookupBenchmarks
{
    private const int Calls = 1000;
    private HeadlessHost host = null!;
    private LuaServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        server = LuaBenchServer.Create();
        var go = new GameObject("icon", typeof(RectTransform));
        BenchComponents.HeldComponent = go.AddComponent<Image>();
        server.DoString($$"""
            local go = Bench.Components.held.gameObject
            function held_loop() local f, c = Bench.Components.Held for i = 1, {{Calls}} do c = f(go) end return c end
            function local_loop() local f, c = go.GetComponent for i = 1, {{Calls}} do c = f(go, "Image") end return c end
            function method_loop() local c for i = 1, {{Calls}} do c = go:GetComponent("Image") end return c end
            local holder = Bench.Components()
            function held_method_loop() local c for i = 1, {{Calls}} do c = holder:Get("Image") end return c end
            """);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void HeldByStaticField() => server.CallGlobal("held_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ByNameLocalFunction() => server.CallGlobal("local_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void ByNameMethodCall() => server.CallGlobal("method_loop");

    /// <summary>The method-call form's own baseline; it makes a C# string of its argument each call.</summary>
    [Benchmark(OperationsPerInvoke = Calls)]
    public void HeldByMethodCall() => server.CallGlobal("held_method_loop");
}
