using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Kiln.Asset;
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Present;

/// <summary>
/// Ten <c>PlayTempSound</c> calls from Lua per frame of 1/60 s, a 50 ms sound each, as bench/love/audio does
/// with <c>Source:clone():play()</c>; only the calls are measured, the frame runs between invocations. The
/// number of source components after warm-up and at the end is printed: the pool keeps it flat.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, warmupCount: 60, iterationCount: 300, invocationCount: 1)]
[MemoryDiagnoser]
public class PlayTempSoundBench
{
    public const int CallsPerFrame = 10;
    private HeadlessHost host = null!;
    private LuaServer lua = null!;
    private GameObject boot = null!;
    private int frames;
    private int sourcesAfterWarmUp;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        boot = new GameObject("Boot");
        boot.AddComponent<CacheManager>().Set(AudioManager.GetSoundGOPath(1), AudioClip.Create("beep", 400, 1, 8000), 0);
        boot.AddComponent<AudioManager>();
        lua = FrameworkLua.Create($$"""
            local play = Kiln.Audio.AudioManager.PlayTempSound
            function sounds() for _ = 1, {{CallsPerFrame}} do play(1) end end
            """);
    }

    [IterationSetup]
    public void Frame()
    {
        host.Step(1f / 60f);
        if (++frames == 100)
            sourcesAfterWarmUp = Sources;
    }

    [Benchmark(Description = "10 x PlayTempSound from Lua")]
    public bool TenSounds() => lua.CallGlobal("sounds");

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Audio sources after warm-up: {sourcesAfterWarmUp}, at the end: {Sources}, frames: {frames}.");
        lua.Dispose();
        host.Dispose();
    }

    private int Sources => boot.GetComponents<AudioSource>().Length;
}
