using System.Diagnostics;
using Kiln.Bench.Core;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Tween;

/// <summary>
/// `tween-frames N`: N frames of the 10,000 tweens of <see cref="TweenFrameBench"/>, each frame timed whole (the
/// headless frame: time, updates, routines and an empty render), printed as one line for bench/scripts/tweens.sh.
/// </summary>
public static class TweenFrames
{
    private const int WarmUp = 120;

    public static void Run(int frames)
    {
        using var host = new HeadlessHost();
        TweenFrameBench.Populate();
        var warmUp = JitWarmUp.Run(() => host.Step(1f / 60f), WarmUp);
        var clock = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            clock.Start();
            host.Step(1f / 60f);
            clock.Stop();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"Kiln tweens: {clock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us per frame over {frames} frames, {allocated / frames} B allocated per frame, after {warmUp} frames of warm-up.");
    }
}
