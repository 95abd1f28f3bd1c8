/*
 * Drives the keyed timers over simulated frames and pins when callbacks run, in what order, and
 * what stays armed afterwards. Each test attaches a timer component, moves the clock with Step and
 * compares the outcome with the expected calls or log lines. The expected strings hold frame
 * numbers counted from the start of the test, so adding or dropping a Step shifts them. xUnit
 * builds a new instance for each test, so the fired list starts empty.
 */
using Kiln.Engine.Loop;
using Kiln.Tests.Support;
using Kiln.Timer;

namespace Kiln.Tests.Core.Timer;

public class BaseTimerTests : FrameworkTest
{
    private readonly List<string> fired = [];

    /// <summary>
    /// The frame count is read when the callback runs, not when Note is called, so "x2@2" means
    /// that x2 fired in frame 2.
    /// </summary>
    private Action Note(string what) => () => fired.Add(what + "@" + Time.frameCount);

    [Fact]
    public void OneShotFiresOnceWhenDueAndIsForgotten()
    {
        var timer = Attach<BaseTimer>();
        Step();
        timer.TimeoutAfter("a", 0.05f, Note("a"));
        // Two default steps must fall short of 0.05 s and four must reach it, so this test depends
        // on the default step length.
        Step(); Step();
        Assert.Empty(fired);
        Step(); Step();
        Assert.Single(fired);
        Assert.Empty(timer.items);
        Assert.Empty(timer.keys);
        Step(0.5f);
        Assert.Single(fired);
    }

    [Fact]
    public void DueTimeInThePastCallsAtOnceAndArmsNothingEvenWhenRepeating()
    {
        var timer = Attach<BaseTimer>();
        Step(1);
        TimerData? seen = null;
        var data = TimerData.Create("payload");
        // The second argument is an absolute time: the clock stands at 1, so 0.5 has passed. Both
        // callbacks run inside Add, before any further step.
        timer.Add("r", 0.5f, false, 1, Note("now"), (n, d) => seen = d, data);
        Assert.Equal(["now@1"], fired);
        Assert.Same(data, seen);
        Assert.Empty(timer.items);
    }

    [Fact]
    public void RearmingWithAPastTimeDisarmsTheOldTimerOfThatName()
    {
        var timer = Attach<BaseTimer>();
        Step(1);
        timer.TimeoutAfter("t", 1, Note("old"));
        timer.Add("t", 0.1f, false, 0, Note("new"), null, null);
        // The old timer was due at 1 + 1 = 2. The clock now reaches 3, so it would fire here if it
        // were still armed.
        Step(2);
        Assert.Equal(["new@1"], fired);
        Assert.Empty(timer.items);
    }

    [Fact]
    public void RearmingReplacesCallbacksAndKeepsThePlaceInKeys()
    {
        var timer = Attach<BaseTimer>();
        Step();
        timer.TimeoutAfter("x", 0.1f, Note("x1"));
        timer.TimeoutAfter("y", 0.1f, Note("y"));
        // The second "x" takes over the first one's slot, so x2 still runs before y when both fall
        // due in the same frame.
        timer.TimeoutAfter("x", 0.1f, Note("x2"));
        Assert.Equal(["x", "y"], timer.keys);
        Step(0.2f);
        Assert.Equal(["x2@2", "y@2"], fired);
    }

    [Fact]
    public void RepeatingWithIsFirstFiresNextFrameThenEveryIntervalWithoutCatchingUp()
    {
        var timer = Attach<BaseTimer>();
        Step();
        timer.Interval("i", true, 0.1f, Note("i"));
        Step(0.02f);
        Assert.Single(fired);
        // 0.05 s after the first call is short of the 0.1 s interval; the next step makes it 0.11
        // s and brings the second call.
        Step(0.05f);
        Assert.Single(fired);
        Step(0.06f);
        Assert.Equal(2, fired.Count);
        // A long stall fires once, not once per missed interval.
        Step(1);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void NextFrameFiresAtTheFollowingFrame()
    {
        var timer = Attach<BaseTimer>();
        Step();
        timer.NextFrame("n", (name, data) => fired.Add(name + ":" + data!.IntValue), new TimerData { IntValue = 7 });
        Assert.Empty(fired);
        Step();
        Assert.Equal(["n:7"], fired);
    }

    [Fact]
    public void RemoveDisarmsAndCallbacksMayRemoveOrAddOtherTimersDuringTheWalk()
    {
        var timer = Attach<BaseTimer>();
        Step();
        // All the timers fall due in one step. "first" runs first and removes "second" before the
        // walk reaches it, while "third" is due 0.1 s later and so waits for frame 3.
        timer.TimeoutAfter("first", 0.1f, () =>
        {
            fired.Add("first");
            timer.Remove("second");
            timer.TimeoutAfter("third", 0.1f, Note("third"));
        });
        timer.TimeoutAfter("second", 0.1f, Note("second"));
        timer.TimeoutAfter("gone", 0.1f, Note("gone"));
        timer.Remove("gone");
        Step(0.2f);
        Assert.Equal(["first"], fired);
        Step(0.2f);
        Assert.Equal(["first", "third@3"], fired);
        Assert.Empty(timer.keys);
    }

    [Fact]
    public void GameTimerStopsWhilePausedButRealTimerRuns()
    {
        var game = Attach<BaseTimer>("game");
        var real = Attach<RealTimer>("real");
        Step();
        game.TimeoutAfter("g", 0.5f, Note("game"));
        real.TimeoutAfter("r", 0.5f, Note("real"));
        // A zero time scale freezes game time but frames still count: the real timer fires in
        // frame 2, and the game timer waits until frame 4, the first one with the scale back at 1.
        Time.timeScale = 0;
        Step(1);
        Step(1);
        Assert.Equal(["real@2"], fired);
        Time.timeScale = 1;
        Step(1);
        Assert.Equal(["real@2", "game@4"], fired);
    }

    [Fact]
    public void DebugWritesTheTimerLines()
    {
        using var log = new EngineLogCapture();
        var timer = Attach<BaseTimer>();
        timer.debug = true;
        Step(1);
        timer.TimeoutAfter("d", 0.5f, () => { });
        Step(1);
        timer.TimeoutAfter("e", 0.5f, () => { });
        timer.Remove("e");
        var id = timer.GetInstanceID();
        // Add logs the current time and the due time, 1 + 0.5 = 1.5 for "d". Firing writes an
        // onTime line and no Remove line.
        Assert.Equal(
            [$"Timer{id} Add d Now:1 Time:1.5", $"Timer{id} onTime d", $"Timer{id} Add e Now:2 Time:2.5", $"Timer{id} Remove e"],
            log.Messages(Engine.Platform.LogType.Info));
    }

    [Fact]
    public void DestroyDropsTimersWithoutFiring()
    {
        var timer = Attach<BaseTimer>();
        Step();
        timer.TimeoutAfter("t", 0.1f, Note("t"));
        Engine.Objects.EngineObject.DestroyImmediate(timer.gameObject);
        Step(1);
        Step(1);
        Assert.Empty(fired);
        Assert.Empty(timer.items);
    }
}
