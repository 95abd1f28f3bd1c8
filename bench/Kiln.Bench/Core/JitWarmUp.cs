using System.Diagnostics;
using System.Runtime;

namespace Kiln.Bench.Core;

/// <summary>
/// Warm-up for hand-timed frame loops. The runtime first runs methods unoptimised and swaps in optimised code from a
/// background thread later; on a loaded machine that can take longer than a fixed number of frames, so timing would
/// measure unoptimised code. This runs frames until no method has been compiled for half a second (at most 10 s: a few rare paths keep compiling).
/// </summary>
public static class JitWarmUp
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(500);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="frame"/> at least <paramref name="minFrames"/> times and until compilation has been quiet; returns the frames run.</summary>
    public static int Run(Action frame, int minFrames)
    {
        var total = Stopwatch.StartNew();
        var quiet = Stopwatch.StartNew();
        var compiled = JitInfo.GetCompiledMethodCount();
        var frames = 0;
        while (frames < minFrames || (quiet.Elapsed < Quiet && total.Elapsed < Limit))
        {
            frame();
            frames++;
            var now = JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quiet.Restart();
            }
        }
        return frames;
    }
}
