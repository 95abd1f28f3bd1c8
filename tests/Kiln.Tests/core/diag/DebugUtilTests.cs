/*
 * Tests the debug log helpers, their named clocks and the cache that reports errors. An
 * EngineLogCapture collects the lines written during a test, and the tests compare them with the
 * exact expected text. Switches, clocks and the error cache are static, so Dispose puts them back
 * for the next test.
 */
using Kiln.Base;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Core.Diag;

public class DebugUtilTests : FrameworkTest
{
    private readonly EngineLogCapture log = new();

    public override void Dispose()
    {
        // These settings are shared by the whole process: left as they are, a test that turned
        // debugging off or lowered the limit would change the tests after it.
        DebugUtil.Debug = true;
        DebugUtil.EndClock("");
        log.Dispose();
        LogCache.End();
        LogCache.onError = null;
        LogCache.max = 100;
        base.Dispose();
    }

    private string[] Infos => log.Messages(LogType.Info).ToArray();

    [Fact]
    public void LinesCarryTheGameTimeAndTheFixedColourTags()
    {
        Step(1.5f);
        DebugUtil.Log("hello");
        DebugUtil.LogFormat("{0}+{1}", 1, 2.5);
        DebugUtil.CLogFormatR("r{0}", 1);
        DebugUtil.CLogFormatG("g");
        DebugUtil.CLogFormatB("b");
        DebugUtil.CLogFormatY("y");
        DebugUtil.CLogFormatW("w");
        // Channels are clamped to 0..1 before they are written in hex: 2 becomes FF, -1 becomes
        // 00, and 0.5 becomes 7F because 127.5 is cut to 127.
        DebugUtil.CLog(new Color(2, -1, 0.5f, 1), "clamped");
        Assert.Equal(
        [
            "[D]Time:1.5 hello",
            "[D]Time:1.5 1+2.5",
            "<color=#FF0000FF>[D]Time:1.5 r1</color>",
            "<color=#00FF00FF>[D]Time:1.5 g</color>",
            "<color=#0000FFFF>[D]Time:1.5 b</color>",
            "<color=#FFEB04FF>[D]Time:1.5 y</color>",
            "<color=#FFFFFFFF>[D]Time:1.5 w</color>",
            "<color=#FF007FFF>[D]Time:1.5 clamped</color>",
        ], Infos);
    }

    [Fact]
    public void OnlyCInfoWritesWhenDebugIsOff()
    {
        // Plain, coloured and clock lines all depend on this switch; CInfo does not, and it marks
        // its line with [I] instead of [D].
        DebugUtil.Debug = false;
        DebugUtil.Log("a");
        DebugUtil.CLogFormatR("b");
        DebugUtil.BeginClock("c");
        DebugUtil.EndClock("c");
        DebugUtil.CInfo(new Color(0, 1, 0, 1), "always");
        Assert.Equal(["<color=#00FF00FF>[I]Time:0 always</color>"], Infos);
    }

    [Fact]
    public void ClockLinesAndEndWithoutBegin()
    {
        // Ending a clock that was never begun writes nothing.
        DebugUtil.EndClock("none");
        Assert.Empty(Infos);
        DebugUtil.BeginClock("load");
        // Continuing writes an end line with the time so far and then a new begin line. With the
        // first begin and the last end that makes four lines; the second EndClock adds none.
        DebugUtil.ContinueClock("load");
        DebugUtil.EndClock("load");
        DebugUtil.EndClock("load");
        var lines = Infos;
        Assert.Equal(4, lines.Length);
        Assert.Equal("<color=#FFEB04FF>[D]Time:0 BeginClock load:</color>", lines[0]);
        Assert.Matches(@"^<color=#FFEB04FF>\[D\]Time:0 EndClock load:\d+ms</color>$", lines[1]);
        Assert.Equal(lines[0], lines[2]);
        Assert.Matches(@"EndClock load:\d+ms", lines[3]);
    }

    [Fact]
    public void LogCacheReportsEachDistinctErrorOnceUpToMaxPlusOne()
    {
        var reports = new List<string>();
        LogCache.onError = reports.Add;
        LogCache.Begin();
        // Both rounds log from the same call, so message and stack trace agree and only one report
        // follows.
        for (var i = 0; i < 2; i++)
            Log.Error("boom");
        Log.Warning("ignored");
        Log.Info("ignored");
        Log.Exception(new InvalidOperationException("bad"));
        Assert.Equal(2, reports.Count);
        Assert.StartsWith("Error boom:", reports[0]);
        Assert.StartsWith("Exception InvalidOperationException: bad:", reports[1]);
        Assert.Equal(2, LogCache.logCache.Count);
        Assert.All(LogCache.logCache.Keys, k => Assert.Matches("^[0-9a-f]{32}$", k));

        // The limit lets max + 1 errors through: with 0, "one" is reported and "two" is not, which
        // brings the total to 3. Begin starts the count afresh, or the two earlier errors would
        // already exceed the limit.
        LogCache.max = 0;
        LogCache.Begin();
        foreach (var text in new[] { "one", "two" })
            Log.Error(text);
        Assert.Equal(3, reports.Count);
        LogCache.End();
        // After End the cache no longer listens, so the count stays at 3.
        Log.Error("after end");
        Assert.Equal(3, reports.Count);
    }

    [Fact]
    public void LogCacheTellsApartTheSameMessageWithAnotherStackTrace()
    {
        var reports = new List<string>();
        LogCache.onError = reports.Add;
        LogCache.Begin();
        // The two local functions log the same text from different places, so only the stack trace
        // tells the errors apart.
        void Here() => Log.Error("same");
        void There() => Log.Error("same");
        Here();
        There();
        Assert.Equal(2, reports.Count);
    }
}
