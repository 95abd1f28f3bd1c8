/*
 * Checks when tween items start, end and get their factors, for delays, sequences, repeating
 * styles, parallel tasks and real time. The tests step the clock in eighths of a second and mostly
 * use TweenProbe items, which keep every factor they receive. Record hooks the probes, starts the
 * tween and returns the frame times of their callbacks. Many expected factor counts include one
 * extra sample, because starting a tween already makes a step.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;
using Kiln.Tween;
using TweenRunner = Kiln.Tween.Tween;

namespace Kiln.Tests.Tween;

public class TweenTimingTests : FrameworkTest
{
    // Frames of an eighth of a second keep every time exact in binary floats.
    private const float Eighth = 0.125f;

    private readonly TweenRunner tween;

    public TweenTimingTests() => tween = TweenRunner.CreateSingle(new GameObject("tweened"))!;

    /// <summary>
    /// Stops at the first frame whose time is at or past the given one, and does nothing if the
    /// clock is already there.
    /// </summary>
    private void StepTo(float time)
    {
        while (Time.time < time)
            Step(Eighth);
    }

    /// <summary>Runs frames until <paramref name="until"/>, noting the frame time of each callback of each probe.</summary>
    private Dictionary<string, List<float>> Record(float until, Action begin, params TweenProbe[] probes)
    {
        var seen = new Dictionary<string, List<float>>();
        // The list for a key is made on its first callback. A callback that never came has no key,
        // so looking it up in a test throws instead of giving an empty list.
        void Note(string key) => (seen.TryGetValue(key, out var l) ? l : seen[key] = []).Add(Time.time);
        foreach (var p in probes)
        {
            var name = p.Name;
            // These assignments replace the probe's own handlers, so Finishes stays 0 for a
            // recorded probe. They must come before begin, which can call onStart at once.
            p.onStart = () => Note(name + ".start");
            p.onFinish = () => Note(name + ".finish");
        }
        begin();
        StepTo(until);
        return seen;
    }

    [Fact]
    public void DelayedOnceItemStartsAfterItsDelayAndEndsOnTheEndValue()
    {
        StepTo(10f);
        var item = new TweenProbe("a") { delay = 0.5f };
        var seen = Record(12f, () =>
        {
            tween.BeginQuick(item, 0, null);
            // During the delay no value is written, not even factor 0.
            Assert.Empty(item.Factors);
        }, item);
        Assert.Equal([10.5f], seen["a.start"]);
        Assert.Equal([11.5f], seen["a.finish"]);
        Assert.Equal(1f, item.Factors[^1]);
        // The frames from 10.5 to 11.5, both included, are 8 + 1 = 9.
        Assert.Equal(9, item.Factors.Count);
    }

    [Fact]
    public void OneByOneStartsEachOnceItemWhenThePreviousEndsPlusItsDelay()
    {
        StepTo(2f);
        var a = new TweenProbe("a") { duration = 1f };
        var b = new TweenProbe("b") { duration = 2f, delay = 0.5f };
        var seen = Record(6f, () => tween.BeginOneByOne([a, b], 0, null), a, b);
        // The delay counts from the end of the previous item: a ends at 3, b starts at 3 + 0.5 =
        // 3.5 and ends 2 seconds later at 5.5.
        Assert.Equal([2f, 3f, 3.5f, 5.5f], new[] { seen["a.start"][0], seen["a.finish"][0], seen["b.start"][0], seen["b.finish"][0] });
        Assert.Equal(5.5f, b.stopTime);
    }

    [Fact]
    public void AnItemAfterALoopWaitsUntilTheLoopsTotalTimeIsExceeded()
    {
        var loop = new TweenProbe("loop") { style = TweenStyle.Loop, duration = 0.5f, totalTime = 2f };
        var next = new TweenProbe("next") { delay = 0.25f, duration = 0.5f };
        var seen = Record(4f, () =>
        {
            tween.BeginOneByOne([loop, next], 0, null);
            Assert.Equal(TweenItem.Unscheduled, next.startTime);
        }, loop, next);
        // The loop's running time first exceeds 2 at the frame of 2.125; the next item is scheduled from there.
        Assert.Equal([2.125f], seen["loop.finish"]);
        // The delay is added to the frame that ended the loop, not to the nominal total: 2.125 +
        // 0.25 = 2.375.
        Assert.Equal(2.375f, next.startTime);
        Assert.Equal([2.375f], seen["next.start"]);
        Assert.Equal([2.875f], seen["next.finish"]);
    }

    public static TheoryData<TweenStyle, float> Styles => new()
    {
        { TweenStyle.PingPong, 0.5f },
        { TweenStyle.Alway, 0.5f },
        { TweenStyle.Loop, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Styles))]
    public void RepeatingStylesSampledEachFrameFollowTheirFormula(TweenStyle style, float duration)
    {
        var item = new TweenProbe("a") { style = style, duration = duration };
        tween.BeginQuick(item, 0, null);
        // The first sample belongs to the step made by BeginQuick, so 41 times match 41 factors.
        var times = new List<float> { Time.time };
        for (var i = 0; i < 40; i++)
        {
            Step(Eighth);
            times.Add(Time.time);
        }
        var expected = times.Select(t => Expected(style, t / duration)).ToArray();
        // The comparison is exact, even for t / 0.75, which has no exact binary form, so the
        // item's arithmetic has to round just as the formula here does.
        Assert.Equal(expected, item.Factors);
        Assert.Equal(0, item.Finishes);
    }

    /// <summary>
    /// Computes the factor from the raw progress f, the time divided by the duration. For PingPong,
    /// 1.25 gives |0.25 - 1| = 0.75. Loop returns 1 at the end of the first pass but 0 at the end
    /// of later ones, as f = 2 shows. The remaining style is not limited and reaches 10 after 5
    /// seconds with duration 0.5.
    /// </summary>
    private static float Expected(TweenStyle style, float f) => style switch
    {
        // A triangle wave: up over odd passes, down over even ones.
        TweenStyle.PingPong => MathF.Abs(((f + 1f) % 2f) - 1f),
        TweenStyle.Loop => f <= 1f ? f : f - MathF.Floor(f),
        _ => f,
    };

    [Theory]
    [InlineData(1.25f, 0.75f)]
    [InlineData(2.5f, 0.5f)]
    [InlineData(2.75f, 0.75f)]
    [InlineData(2f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(1f, 1f)]
    public void PingPongFactorsAtGivenPoints(float raw, float applied)
    {
        // FactorAt works without a running tween. Raw 2.75 lies in the third, rising pass and
        // gives 0.75; the whole numbers mark the turning points, 1 at odd values and 0 at even
        // ones.
        var item = new TweenItem { style = TweenStyle.PingPong, duration = 1f };
        Assert.Equal(applied, item.FactorAt(raw, out _));
    }

    [Fact]
    public void ALoopItemFinishesOnceItsRunningTimeExceedsTheTotal()
    {
        var item = new TweenProbe("a") { style = TweenStyle.Loop, duration = 0.5f, totalTime = 1f };
        var done = 0;
        var seen = Record(3f, () => tween.BeginQuick(item, 0, () => done++), item);
        // The total must be exceeded, not just reached: at 1.0 the item still runs, and the next
        // frame, 1.125, ends it. That makes 9 + 1 = 10 factors.
        Assert.Equal([1.125f], seen["a.finish"]);
        Assert.Equal(1, done);
        Assert.Equal(10, item.Factors.Count);
    }

    [Fact]
    public void AParallelTaskFinishesEachItemOnceAndThenItself()
    {
        var shortOne = new TweenProbe("short") { duration = 1f };
        var longOne = new TweenProbe("long") { duration = 2f };
        var taskDone = new List<float>();
        var seen = Record(4f, () => tween.BeginParallel([shortOne, longOne], 0, () => taskDone.Add(Time.time)), shortOne, longOne);
        Assert.Equal([1f], seen["short.finish"]);
        Assert.Equal([2f], seen["long.finish"]);
        Assert.Equal([2f], taskDone);
        // The short item gets nothing more after its end at 1, although the task goes on until 2.
        Assert.Equal(9, shortOne.Factors.Count);
        Assert.False(tween.isRunning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void ANonPositiveDurationGivesFactorOne(float duration)
    {
        var item = new TweenProbe("a") { duration = duration };
        var loopItem = new TweenProbe("b") { duration = duration, style = TweenStyle.PingPong };
        tween.BeginParallel([item, loopItem], 0, null);
        Step(Eighth);
        Step(Eighth);
        // The once item ends in the step of BeginParallel and gets a single factor. The ping-pong
        // item has no end here, so it gets 1 in that step and in both frames, three in all.
        Assert.Equal([1f], item.Factors);
        Assert.All(loopItem.Factors, f => Assert.Equal(1f, f));
        Assert.Equal(3, loopItem.Factors.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void BeginQuickKeepsOrSetsTheDuration(float given, float kept)
    {
        // A duration argument of 0 keeps the item's own, which is 1 by default; 0.3 replaces it.
        var item = new TweenItem();
        tween.BeginQuick(item, given, null);
        Assert.Equal(kept, item.duration);
    }

    [Fact]
    public void GameTimeStandsStillUnderTimeScaleZeroButRealTimeDoesNot()
    {
        var realTween = TweenRunner.Create(new GameObject("real"), isRealTime: true)!;
        var game = new TweenProbe("game");
        var real = new TweenProbe("real");
        tween.BeginQuick(game, 1f, null);
        realTween.BeginQuick(real, 1f, null);
        // Scale 0 is set after both tweens have started. Scaled time then stands still and the
        // game probe keeps getting factor 0, while the real-time tween covers 4 * 0.125 = 0.5 of
        // its second.
        Time.timeScale = 0f;
        for (var i = 0; i < 4; i++)
            Step(Eighth);
        Assert.All(game.Factors, f => Assert.Equal(0f, f));
        Assert.Equal(0.5f, real.Factors[^1], 3);
        Assert.True(tween.isRunning);
    }
}
