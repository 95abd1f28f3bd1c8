/*
 * Exercises the component that spreads queued callbacks over frames and hosts coroutines on a game
 * object. Callbacks go in through Add and are run as frames pass, at most `times` of them per
 * `interval`, in the order they were added. The tests step the clock by chosen amounts and check
 * which callbacks have run so far.
 */
using System.Collections;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Timer;

public class FrameActionTests : FrameworkTest
{
    [Fact]
    public void GetAttachesOnceAndWorksFromTransformAndComponent()
    {
        var go = new GameObject("fa");
        var first = FrameAction.Get(go);
        Assert.Same(first, FrameAction.GetByT(go.transform));
        Assert.Same(first, FrameAction.GetByC(go.transform));
        Assert.Single(go.GetComponents<FrameAction>());
        Assert.Null(FrameAction.Get(null));
    }

    [Fact]
    public void RunsTimesCallbacksPerWindowOfInterval()
    {
        var action = FrameAction.Get(new GameObject("fa"))!;
        action.times = 3;
        action.interval = 0.1f;
        var ran = new List<int>();
        for (var i = 0; i < 7; i++)
        {
            // The lambda captures the variable, not its value, so without this copy each callback
            // would record the final i, 7.
            var n = i;
            action.Add(() => ran.Add(n));
        }
        Step(0.05f);
        Assert.Equal([0, 1, 2], ran);
        Step(0.05f);
        Assert.Equal(3, ran.Count);
        // The first three ran at 0.05 s. At 0.1 s their window is still open; at 0.16 s, 0.11 s
        // later, the next three run.
        Step(0.06f);
        Assert.Equal([0, 1, 2, 3, 4, 5], ran);
        // Clear drops the one callback still queued, number 6, so the count stays at six.
        action.Clear();
        Step(0.2f);
        Assert.Equal(6, ran.Count);
    }

    [Fact]
    public void DefaultsRunOneCallbackPerFrame()
    {
        var action = FrameAction.Get(new GameObject("fa"))!;
        var ran = 0;
        action.Add(() => ran++);
        action.Add(() => ran++);
        Step();
        Assert.Equal(1, ran);
        Step();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void CoroutineStopsWithEndAndWithTheObject()
    {
        var go = new GameObject("fa");
        var action = FrameAction.Get(go)!;
        var ticks = 0;
        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var handle = action.BeginCoroutine(Count());
        Step(); Step();
        var afterTwo = ticks;
        action.EndCoroutine(handle);
        Step(); Step();
        Assert.Equal(afterTwo, ticks);

        action.BeginCoroutine(Count());
        Step();
        var beforeDestroy = ticks;
        EngineObject.Destroy(go);
        Step(); Step(); Step();
        // Destroy may let the routine tick once more before the object goes, hence the allowance
        // of one; a routine that survived would tick in all three frames.
        Assert.True(ticks <= beforeDestroy + 1, $"routine kept running after its object was destroyed ({ticks - beforeDestroy} more)");
    }
}
