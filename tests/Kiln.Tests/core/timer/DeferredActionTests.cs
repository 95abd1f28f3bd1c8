/*
 * Covers three ways to put work off: until an object becomes active, until a time has passed, and
 * until a delay switches child objects on or off. The tests build small object trees, change their
 * active state or step the clock, and count how often the callbacks ran. Extra steps or
 * activations after the expected call show that it does not repeat.
 */
using Kiln.Base;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Core.Timer;

public class DeferredActionTests : FrameworkTest
{
    [Fact]
    public void GOActiveActionRunsAtOnceOnAnActiveObject()
    {
        var ran = 0;
        GOActiveAction.Do(new GameObject("on"), () => ran++);
        // A null object drops the callback; adding 100 would make a stray call show in the count.
        GOActiveAction.Do(null, () => ran += 100);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void GOActiveActionKeepsOnlyTheLastCallbackUntilActivationThenRunsItOnce()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform, false);
        parent.SetActive(false);
        var ran = new List<string>();
        // The child is active itself and is held inactive by its parent, so activating the parent
        // is what releases the callback.
        GOActiveAction.Do(child, () => ran.Add("first"));
        GOActiveAction.Do(child, () => ran.Add("second"));
        Step();
        Assert.Empty(ran);
        parent.SetActive(true);
        Assert.Equal(["second"], ran);
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void TimeActionEndsOnceAfterItsTimeAndEndCancels()
    {
        var fresh = Attach<TimeAction>("fresh");
        Step();
        Assert.True(fresh.isEnd);

        var action = Attach<TimeAction>("t");
        var ended = 0;
        action.Begin(0.5f, () => ended++);
        // 0.3 s is short of 0.5 s, 0.6 s passes it, and the third step shows that the callback is
        // not run again.
        Step(0.3f);
        Assert.Equal(0, ended);
        Step(0.3f);
        Step(0.3f);
        Assert.Equal(1, ended);

        action.Begin(0.5f, () => ended++);
        action.End();
        Step(1);
        Assert.Equal(1, ended);
    }

    [Theory]
    [InlineData(typeof(DelayActive), false, true)]
    [InlineData(typeof(DelayUnActive), true, false)]
    public void DelayComponentsToggleTheRecordedChildrenAfterTheDelay(Type kind, bool during, bool after)
    {
        var root = new GameObject("root");
        // The root stays inactive while it is built, so the component wakes with its children and
        // delayTime already set.
        root.SetActive(false);
        var shown = new GameObject("shown");
        shown.transform.SetParent(root.transform, false);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);
        var delay = (DelayToggle)root.AddComponent(kind);
        delay.delayTime = 0.5f;
        root.SetActive(true);
        Assert.Equal(during, shown.activeSelf);
        Step(0.3f);
        Assert.Equal(during, shown.activeSelf);
        Step(0.3f);
        Assert.Equal(after, shown.activeSelf);
        // A child that was inactive at the start is not recorded, so even DelayActive leaves it
        // hidden.
        Assert.False(hidden.activeSelf);
        Assert.True(delay.stoped);

        delay.Reset();
        Assert.Equal(during, shown.activeSelf);
        Assert.False(delay.stoped);
    }
}
