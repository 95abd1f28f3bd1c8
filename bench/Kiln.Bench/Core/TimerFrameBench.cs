/*
 * Measures a host frame with many repeating timers against a frame of a host with nothing added.
 * Each benchmark has its own setup, so only the host it needs is created.
 */
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Timer;

namespace Kiln.Bench.Core;

/// <summary>One frame of a timer component with 1,000 armed repeating timers, beside an empty frame.</summary>
[MemoryDiagnoser]
public class TimerFrameBench
{
    private HeadlessHost host = null!;
    private HeadlessHost emptyHost = null!;

    [GlobalSetup(Target = nameof(FrameWithTimers))]
    public void SetupTimers()
    {
        host = new HeadlessHost();
        var timer = new GameObject("timers").AddComponent<BaseTimer>();
        host.Step(1f / 60f);
        var fired = 0;
        // Intervals run from 0.001 to 0.050, 20 timers at each step. A frame is about 0.0167, so
        // some intervals are shorter than a frame and others span several.
        for (var i = 0; i < 1000; i++)
            timer.Interval("t" + i, false, 0.001f * (1 + i % 50), () => fired++);
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => emptyHost = new HeadlessHost();

    [GlobalCleanup]
    public void Cleanup()
    {
        // Only one of the two setups runs before a given benchmark, so the other host is still
        // null.
        host?.Dispose();
        emptyHost?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => emptyHost.Step(1f / 60f);

    [Benchmark]
    public void FrameWithTimers() => host.Step(1f / 60f);
}
