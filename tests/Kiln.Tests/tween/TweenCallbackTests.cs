/*
 * Runs a tween frame by frame and checks which callbacks come, in what order and how often. xUnit
 * builds a new instance of the class for each test, so the tween and the log start fresh every
 * time. Probes that were given the log write their callbacks and value updates into it, and Frames
 * adds a bar after each step, so the list shows what fell into which frame. Begin and BeginQuick
 * already make a first step themselves, so entries can appear before any frame has run.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;
using Kiln.Tween;
using TweenRunner = Kiln.Tween.Tween;

namespace Kiln.Tests.Tween;

public class TweenCallbackTests : FrameworkTest
{
    private const float Eighth = 0.125f;

    private readonly TweenRunner tween;

    public TweenCallbackTests() => tween = TweenRunner.CreateSingle(new GameObject("tweened"))!;
    private readonly List<string> log = [];

    /// <summary>
    /// Advances the clock by count eighths of a second and closes each frame in the log with a bar.
    /// Anything logged since the previous bar therefore happened in that frame, or in a call made
    /// just before it.
    /// </summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step(Eighth);
            log.Add("|");
        }
    }

    [Fact]
    public void CallbacksComeInItemTaskTweenOrderEachOnce()
    {
        var a = new TweenProbe("a", log) { duration = 0.25f };
        var b = new TweenProbe("b", log) { duration = 0.125f };
        var c = new TweenProbe("c", log) { duration = 0.125f };
        tween.AddTask(new TweenTask([a, b]) { onFinish = () => log.Add("task1.finish") });
        tween.AddTask(new TweenTask(c) { onFinish = () => log.Add("task2.finish") });
        tween.onFinish = () => log.Add("tween.finish");
        tween.Begin();
        // This bar closes the step that Begin made itself, which Frames does not mark.
        log.Add("|");
        Frames(4);
        Assert.Equal(
        [
            "a.start", "a.start1", "a.value", "b.start", "b.start1", "b.value", "|",
            "a.value", "b.value", "b.finish", "b.finish1", "|",
            "a.value", "a.finish", "a.finish1", "task1.finish", "|",
            // The second task was scheduled when the first ended, so its item runs from then.
            "c.start", "c.start1", "c.value", "c.finish", "c.finish1", "task2.finish", "tween.finish", "|",
            "|",
        ], log);
    }

    [Fact]
    public void ALoopingTweenRestartsInTheFrameItEndsAndNeverCallsItsFinish()
    {
        // The duration argument 0 keeps the probe's own 0.25, so one pass takes two frames and
        // four frames hold exactly two finishes.
        var a = new TweenProbe("a", log) { duration = 0.25f };
        tween.loop = true;
        tween.onFinish = () => log.Add("tween.finish");
        tween.BeginQuick(a, 0, () => log.Add("task.finish"));
        Frames(4);
        Assert.DoesNotContain("tween.finish", log);
        Assert.Equal(2, a.Finishes);
        // The frame that ends a pass also starts the next one.
        var end = log.IndexOf("task.finish");
        Assert.Equal(["task.finish", "a.start", "a.start1", "a.value", "|"], log.Skip(end).Take(5));
        Assert.True(tween.isRunning);
    }

    [Fact]
    public void ATaskFinishCanChainTheNextTweenWithBeginQuick()
    {
        var first = new TweenProbe("first", log) { duration = 0.125f };
        var second = new TweenProbe("second", log) { duration = 0.25f };
        var ends = 0;
        // The inner BeginQuick runs inside the finish callback of the first task and steps at
        // once. The second probe thus gets factor 0 in the frame that ended the first, then 0.5
        // and 1 in the next two.
        tween.BeginQuick(first, 0, () => tween.BeginQuick(second, 0, () => ends++));
        Frames(4);
        Assert.Equal(1, first.Finishes);
        Assert.Equal(1, second.Finishes);
        Assert.Equal(1, ends);
        Assert.Equal([0f, 0.5f, 1f], second.Factors);
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void ClearFromACallbackOfALoopingTweenStopsEverything()
    {
        var a = new TweenProbe("a", log) { duration = 0.125f };
        var b = new TweenProbe("b", log) { duration = 0.125f };
        // This replaces the probe's own handler, so Finishes is not counted here. Clear takes
        // effect in the middle of the step: a.finish1, the second value of b, the task's finish
        // and the restart are all missing from the expected log, although b was due to end in the
        // same frame.
        a.onFinish = () => { log.Add("a.finish"); tween.Clear(); };
        tween.loop = true;
        tween.onFinish = () => log.Add("tween.finish");
        tween.BeginParallel([a, b], 0, () => log.Add("task.finish"));
        Frames(3);
        Assert.Equal(["a.start", "a.start1", "a.value", "b.start", "b.start1", "b.value", "a.value", "a.finish", "|", "|", "|"], log);
        Assert.False(tween.isRunning);
    }

    [Fact]
    public void ALoopWhosePassEndsAtOnceRestartsOnceAFrame()
    {
        var a = new TweenProbe("a") { duration = 0f };
        tween.loop = true;
        tween.BeginQuick(a, 0, null);
        // The first step ends the zero-length pass, and the restart ends a second one. No third
        // pass follows in the same call, which is what keeps such a loop from running forever.
        // Three frames then add two finishes each: 2 + 3 * 2 = 8.
        Assert.Equal(2, a.Finishes);
        // Each frame: its own step, then one restart that steps at once.
        Frames(3);
        Assert.Equal(8, a.Finishes);
    }

    [Fact]
    public void AnEmptyTweenStopsAndReportsItsFinish()
    {
        var ends = 0;
        tween.onFinish = () => ends++;
        tween.Begin();
        Assert.False(tween.isRunning);
        Assert.Equal(1, ends);

        // With loop set, an empty tween must still stop instead of restarting, and it does so
        // without calling onFinish, so the count stays at 1.
        tween.loop = true;
        tween.Begin();
        Assert.False(tween.isRunning);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void ClearTaskWhileRunningStopsTheTweenOnItsNextStep()
    {
        var a = new TweenProbe("a") { duration = 1f };
        tween.BeginQuick(a, 0, null);
        // ClearTask only removes the tasks. The tween notices that nothing is left at its next
        // step, so isRunning is still true here, and the one recorded factor comes from
        // BeginQuick.
        tween.ClearTask();
        Assert.True(tween.isRunning);
        Step(Eighth);
        Assert.False(tween.isRunning);
        Assert.Single(a.Factors);
    }

    [Fact]
    public void EndKeepsTheValuesAndTasksWithoutCallbacks()
    {
        var a = new TweenProbe("a", log) { duration = 1f };
        tween.BeginQuick(a, 0, () => log.Add("task.finish"));
        Frames(2);
        tween.End();
        // Ten frames are 1.25 seconds, longer than the item's duration, so an item still running
        // would have finished. The count of three is the step of BeginQuick plus the two frames
        // before End.
        Frames(10);
        Assert.DoesNotContain("a.finish", log);
        Assert.Equal(3, a.Factors.Count);
        tween.Begin();
        // The task survived End, so Begin plays it again from factor 0.
        Assert.Equal(0f, a.Factors[^1]);
    }

    [Fact]
    public void AppendingToARunningTaskSchedulesTheItemFromNow()
    {
        var a = new TweenProbe("a") { duration = 1f };
        var task = new TweenTask(a);
        tween.AddTask(task);
        tween.Begin();
        Frames(4);
        var late = new TweenProbe("late") { duration = 0.25f };
        // Append schedules the item but does not step it, so the first factor is 0.5, one frame
        // later, and not 0.
        task.Append(late);
        Assert.Equal(Time.time, late.startTime);
        Assert.Equal(Time.time + 0.25f, late.stopTime);
        Frames(2);
        Assert.Equal([0.5f, 1f], late.Factors);
        Assert.Equal(1, late.Finishes);
    }

    [Fact]
    public void AppendingToARunningOneByOneTaskWaitsForThePreviousItem()
    {
        var a = new TweenProbe("a") { duration = 0.25f };
        var task = new TweenTask(TweenRunType.OneByOne, [a]);
        tween.AddTask(task);
        tween.Begin();
        var late = new TweenProbe("late") { duration = 0.25f };
        task.Append(late);
        // The start depends on when the previous item ends, so it stays unscheduled until then.
        // The frame that ends it sets the start to its own time but does not step the new item,
        // whose factors therefore begin at 0.5.
        Assert.Equal(TweenItem.Unscheduled, late.startTime);
        Frames(2);
        Assert.Equal(Time.time, late.startTime);
        Frames(2);
        Assert.Equal([0.5f, 1f], late.Factors);
    }

    [Fact]
    public void SetItemOutsideTheListsIsAnError()
    {
        tween.AddTask(new TweenTask(new TweenItem()));
        // The index pair 0/0 names the only item and is accepted; raising either index by one must
        // throw.
        tween.SetItemFloat(0, 0, 2, 3);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetItemVector2(0, 1, default, default));
        Assert.StartsWith("Failed to set tween item '0/1'", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => tween.SetItemVector3(1, 0, default, default));
    }

    [Fact]
    public void DestroyingTheComponentDropsTasksAndFinish()
    {
        var ends = 0;
        var a = new TweenProbe("a") { duration = 0.25f };
        tween.onFinish = () => ends++;
        tween.BeginQuick(a, 0, null);
        EngineObject.DestroyImmediate(tween);
        // Four frames are twice the duration, so a surviving tween would have reported its finish.
        // The single factor was written by BeginQuick before the component was destroyed.
        Frames(4);
        Assert.Equal(0, ends);
        Assert.Single(a.Factors);
    }
}
