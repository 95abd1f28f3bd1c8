/*
 * Plays the watchdog fixture with a half-second script limit and a memory limit of 32, then judges
 * the run by the log lines that RunGameForExitCode gathered.
 */
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

public sealed partial class LuaScriptTests
{
    [Fact]
    public void EndlessScriptCallsAreStoppedWithATracebackAndTheNextFramesRun()
    {
        // The two stopped calls are uncaught script errors, so the bounded run exits with 1.
        Assert.Equal(1, RunGameForExitCode("tests/Kiln.Player.Tests/Fixtures/watchdog", 600, null, true, "--script-timeout", "0.5", "--script-memory", "32"));
        // The filter relies on the message repeating the limit as it was given, 0.5.
        var stopped = lines.Where(l => l.Type == LogType.Error && l.Message.Contains("script ran longer than 0.5 s")).Select(l => l.Message).ToList();
        Assert.Equal(2, stopped.Count);
        Assert.All(stopped, message => Assert.Contains("stack traceback:", message));
        Assert.All(stopped, message => Assert.Contains("Main.lua:", message));
        Assert.Contains(stopped, message => message.Contains("in function 'main'"));
        var info = lines.Where(l => l.Type == LogType.Info).Select(l => l.Message).ToList();
        Assert.Contains("watchdog: the listener loops", info);
        Assert.Contains("watchdog: a string beyond the cap gives false, not enough memory", info);
        // A line from a later frame shows that a stopped call does not end the frame loop.
        Assert.Contains("watchdog: frame 4 runs", info);
    }
}
