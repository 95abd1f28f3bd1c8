/*
 * Checks the waits that scripts use inside coroutine.start: for a frame, for game or real seconds,
 * and for an operation. The server hands its pending waits to FakeScheduler, and a test moves time
 * on by calling Frame with both deltas, so nothing depends on a real clock. The other tests cover
 * a full collection during a resumed coroutine and the logging of errors.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.Tests.Lua;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps their errors out of this
/// class's log capture.
/// </summary>
[Collection("LuaLog")]
public sealed class LuaCoroutineTests : IDisposable
{
    private readonly LuaServer server = LuaTestServer.Create();
    private readonly FakeScheduler scheduler = new();

    public LuaCoroutineTests()
    {
        server.Scheduler = scheduler;
    }

    public void Dispose() => server.Dispose();

    private sealed class FakeScheduler : ILuaScheduler
    {
        /// <summary>
        /// A step takes the game and real time that passed and returns true once it is finished.
        /// </summary>
        private readonly List<Func<double, double, bool>> steps = new();

        public int Pending => steps.Count;

        public void Schedule(Func<double, double, bool> step) => steps.Add(step);

        public void Frame(double delta, double realDelta)
        {
            // Goes over a copy, because steps are removed during the loop and a resumed coroutine
            // may schedule another; a new one waits for the next Frame.
            foreach (var step in steps.ToList())
            {
                if (step(delta, realDelta))
                    steps.Remove(step);
            }
        }
    }

    private sealed class Operation : ILuaWaitable
    {
        public bool IsDone { get; set; }
    }

    [Fact]
    public void CoroutinesWaitForFramesGameSecondsAndRealSeconds()
    {
        server.DoString("""
            log = ""
            coroutine.start(function(tag)
                log = log .. tag
                coroutine.step()
                log = log .. "f"
                coroutine.wait(1)
                log = log .. "g"
                coroutine.waitreal(0.5)
                log = log .. "r"
            end, "s")
            """);
        var seen = new List<string>();
        for (int frame = 0; frame < 8; frame++)
        {
            // Read before the frame runs, so the first entry shows what start did at once.
            seen.Add((string)server.GetGlobal("log")!);
            scheduler.Frame(0.5, 0.25);
        }
        // A frame is worth 0.5 s of game time and 0.25 s of real time. "f" comes after one frame,
        // "g" after two more for wait(1), and "r" after another two for waitreal(0.5).
        Assert.Equal(["s", "sf", "sf", "sfg", "sfg", "sfgr", "sfgr", "sfgr"], seen);
        Assert.Equal(0, scheduler.Pending);
    }

    [Fact]
    public void AFullCollectionFromTheMainStateInsideAResumedCoroutineKeepsItAlive()
    {
        var operation = new Operation();
        server.SetGlobal("op", operation);
        // Fire calls this from inside the coroutine, so the collection starts while the coroutine
        // is running.
        Fixtures.Hooks.OnEvent = server.Collect;
        server.DoString("""
            log = ""
            coroutine.start(function()
                coroutine.waitfor(op)
                local garbage = {}
                for i = 1, 1000 do garbage[i] = { i } end
                garbage = nil
                Test.Hooks.Fire()
                log = log .. "collected"
                coroutine.step()
                log = log .. ", went on"
            end)
            """);
        // Set before the first frame, which therefore resumes the coroutine and collects; the
        // second frame gets it past coroutine.step.
        operation.IsDone = true;
        try
        {
            scheduler.Frame(0, 0);
            scheduler.Frame(0, 0);
        }
        finally
        {
            // The property is static and would otherwise keep this server's Collect for later
            // tests.
            Fixtures.Hooks.OnEvent = null;
        }
        Assert.Equal("collected, went on", server.GetGlobal("log"));
    }

    [Fact]
    public void ACoroutineWaitsUntilAnOperationCompletes()
    {
        var operation = new Operation();
        server.SetGlobal("op", operation);
        server.DoString("coroutine.start(function() coroutine.waitfor(op) done = true end)");
        scheduler.Frame(1, 1);
        scheduler.Frame(1, 1);
        // A global that was never set reads as null, so two frames passed without resuming the
        // coroutine.
        Assert.Null(server.GetGlobal("done"));
        operation.IsDone = true;
        scheduler.Frame(1, 1);
        Assert.Equal(true, server.GetGlobal("done"));
    }

    [Fact]
    public void ErrorsInsideCoroutinesAreLoggedWithATraceback()
    {
        using var log = new LuaLogCapture();
        server.DoString("coroutine.start(function() coroutine.step() error('late') end)", "co.lua");
        // The error is raised during this call, yet it goes to the log and does not stop Frame.
        scheduler.Frame(0.1, 0.1);
        Assert.Single(log.Errors);
        Assert.Contains("co.lua:1: late", log.Errors[0]);
        Assert.Contains("stack traceback:", log.Errors[0]);
        // On the main chunk there is no coroutine to suspend, so the wait raises an error.
        Assert.Contains("not inside a coroutine", server.Fails("coroutine.wait(1)").Message);
    }
}
