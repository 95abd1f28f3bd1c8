using BenchmarkDotNet.Attributes;
using Kiln.Engine.Platform;
using Kiln.Player.DevTools;

namespace Kiln.Bench.Player;

/// <summary>An empty headless frame with the F3 profiler hooked on and hidden, beside one without it: hidden, it should add 0 B.</summary>
[MemoryDiagnoser]
public class ProfilerFrameBench
{
    private HeadlessHost host = null!;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => host = new HeadlessHost();

    [GlobalSetup(Target = nameof(FrameWithHiddenProfiler))]
    public void SetupProfiler()
    {
        host = new HeadlessHost();
        ProfilerOverlay.Install(host.World);
        host.Step(1f / 60f, 10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => host.Step(1f / 60f);

    [Benchmark]
    public void FrameWithHiddenProfiler() => host.Step(1f / 60f);
}
