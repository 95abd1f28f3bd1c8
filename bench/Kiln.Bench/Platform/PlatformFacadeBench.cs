using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using GamePlatform;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Platform;

/// <summary>
/// The platform facade's getters called from a Lua loop, beside a hand-written Lua C function that reads the
/// same field (the baseline); and an idle frame of a world that holds the helper beside one that does not.
/// One operation is one call, or one frame.
/// </summary>
[MemoryDiagnoser]
public unsafe class PlatformFacadeBench
{
    private const int Calls = 1000;
    private HeadlessHost host = null!;
    private LuaServer server = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { IsEditor = true });
        new GameObject("boot").AddComponent<EditorHelper>();
        host.Step(1f / 60f);
        server = new LuaServer();
        server.Init([Kiln.LuaBindings.Module], null);
        while (!server.IsReady)
            server.Tick();
        Lua.RawFunctions.Register(server.State, "rawbattery", &RawBattery);
        server.DoString($$"""
            local P = GamePlatform.PlatformHelper
            function raw_loop() local f, s = rawbattery, 0 for i = 1, {{Calls}} do s = s + f() end return s end
            function battery_loop() local f, s = P.GetBatteryLevel, 0 for i = 1, {{Calls}} do s = s + f() end return s end
            function netcode_loop() local f, s = P.GetNetCode, 0 for i = 1, {{Calls}} do s = s + f() end return s end
            function nettype_loop() local f, s = P.GetNetTypeInt, 0 for i = 1, {{Calls}} do s = s + f() end return s end
            """);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int RawBattery(nint L)
    {
        LuaNative.lua_pushnumber(L, BaseHelper.Instance!.BatteryLevel);
        return 1;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Calls)]
    public void RawCall() => server.CallGlobal("raw_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GetBatteryLevel() => server.CallGlobal("battery_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GetNetCode() => server.CallGlobal("netcode_loop");

    [Benchmark(OperationsPerInvoke = Calls)]
    public void GetNetTypeInt() => server.CallGlobal("nettype_loop");

    [Benchmark]
    public void IdleFrameWithHelper() => host.Step(1f / 60f);
}
