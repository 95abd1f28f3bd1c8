using System.Diagnostics;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// Runs the frames of a world for a player: paced to real time at a target rate, or back to back (<see cref="Fast"/>,
/// each frame then lasting exactly one target interval of game time and first waiting for the load workers' jobs),
/// until <see cref="Application.Quit"/> or a frame count.
/// </summary>
public sealed class HostLoop
{
    private readonly EngineWorld world;

    public HostLoop(EngineWorld world)
    {
        this.world = world ?? throw new ArgumentNullException(nameof(world));
    }

    /// <summary>Frames per second when <see cref="Application.targetFrameRate"/> does not say otherwise.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool Fast { get; set; }

    /// <summary>How long a fast frame waits for the load workers' jobs; a job that takes longer ends the waiting for the run.</summary>
    public TimeSpan LoadWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Stop after this many frames; none runs until quit.</summary>
    public int? MaxFrames { get; set; }

    /// <summary>Runs until quit or <see cref="MaxFrames"/>; returns the number of frames run. A manual clock is advanced with the frames.</summary>
    public int Run()
    {
        var manualClock = world.Platform.Clock as ManualClock;
        var stopwatch = Stopwatch.StartNew();
        var last = 0d;
        var frames = 0;
        var waitForLoads = true;
        while (!world.QuitRequested && (MaxFrames is not { } max || frames < max))
        {
            var interval = 1d / CurrentRate();
            double delta;
            if (Fast)
            {
                delta = interval;
                // Local reads and decodes then complete in the frame they would in a paced run, whatever the
                // machine's speed: runs of the same game are alike frame by frame.
                if (waitForLoads && !LoadWorkers.WaitUntilIdle(LoadWait))
                {
                    waitForLoads = false;
                    Log.Warning($"Fast frames no longer wait for load jobs: one took longer than {LoadWait.TotalSeconds} s.");
                }
            }
            else
            {
                var due = last + interval;
                while (stopwatch.Elapsed.TotalSeconds < due)
                {
                    MainThreadQueue.WaitForWork(TimeSpan.FromSeconds(System.Math.Min(due - stopwatch.Elapsed.TotalSeconds, interval)));
                }
                var now = stopwatch.Elapsed.TotalSeconds;
                delta = now - last;
                // After a long stall, pace from now rather than catching up with a burst of frames.
                last = now - last > interval * 4 ? now : due;
            }
            manualClock?.Advance(delta);
            world.RunFrame((float)delta);
            frames++;
        }
        world.DeliverQuit();
        return frames;
    }

    private int CurrentRate()
    {
        var rate = Application.targetFrameRate > 0 ? Application.targetFrameRate : TargetFrameRate;
        return System.Math.Clamp(rate, 1, 1000);
    }
}
