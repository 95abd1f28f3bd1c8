/*
 * Runs HostLoop over the world of the fixture's Host and checks the frame count that Run returns,
 * what the clock reads afterwards and what ends the loop. Fast mode is checked for simulated time,
 * for its wait on load jobs and for quitting; paced mode is checked against a stopwatch. MaxFrames
 * bounds each run.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Loop;

public sealed class HostLoopTests : EngineTest
{
    [Fact]
    public void FastModeRunsTheFrameCountBackToBackWithTheTargetInterval()
    {
        var loop = new HostLoop(Host.World) { Fast = true, MaxFrames = 30, TargetFrameRate = 30 };
        var frames = loop.Run();
        Assert.Equal(30, frames);
        Assert.Equal(30, Time.frameCount);
        // Thirty frames of 1/30 s add up to 1 s; three decimals leave room for float rounding.
        Assert.Equal(1f, Time.time, 3);
        Assert.Equal(1f, Time.realtimeSinceStartup, 3);
    }

    [Fact]
    public void FastModeStopsWaitingForALoadJobThatOutlastsTheWaitAndSaysSo()
    {
        var warnings = new List<string>();
        Log.MessageReceived += (message, _, type) => { if (type == LogType.Warning) warnings.Add(message); };
        using var gate = new ManualResetEventSlim();
        // The job blocks on the gate, so it outlasts the 20 ms wait on a machine of any speed.
        LoadWorkers.Run(gate.Wait);
        try
        {
            var frames = new HostLoop(Host.World) { Fast = true, MaxFrames = 3, LoadWait = TimeSpan.FromMilliseconds(20) }.Run();
            Assert.Equal(3, frames);
            // One warning for three frames: after the first timeout the later frames do not wait
            // again.
            Assert.Equal(["Fast frames no longer wait for load jobs: one took longer than 0.02 s."], warnings);
        }
        finally
        {
            // Opened even when an assertion fails, or the worker would stay blocked.
            gate.Set();
        }
    }

    [Fact]
    public void PacedModeKeepsToRealTime()
    {
        var loop = new HostLoop(Host.World) { MaxFrames = 10, TargetFrameRate = 100 };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        loop.Run();
        // Ten frames at 100 per second have nine gaps of 10 ms between them, hence at least 0.09
        // s.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.09, watch.Elapsed.ToString());
        Assert.Equal(10, Time.frameCount);
    }

    [Fact]
    public void QuitStopsAfterTheFrameWithTheQuitNotice()
    {
        var recorder = new HookRecorder();
        RecordingBehaviour.Recorder = recorder;
        var quitter = new GameObject("quitter").AddComponent<RecordingBehaviour>();
        quitter.OnHook = (_, hook) =>
        {
            if (hook == "Update" && Time.frameCount == 3)
            {
                Application.Quit();
            }
        };

        var frames = new HostLoop(Host.World) { Fast = true, MaxFrames = 100 }.Run();

        Assert.Equal(3, frames);
        var calls = recorder.Take();
        Assert.Equal("quitter.Quit", calls[^1]);
        Assert.Single(calls, call => call == "quitter.Quit");
    }
}
