/*
 * Checks the listeners that turn pointer events on an object into plain callbacks, and the one
 * that passes events on to another object. Callbacks append to a shared list, so each test
 * compares both which ones ran and in what order. Input comes from the base class, where each
 * move, press or release runs one frame.
 */
using System.Numerics;
using Kiln.Engine.UI;
using Kiln.UI;

namespace Kiln.Tests.UI.Listener;

public sealed class PointerListenerTests : PointerTest
{
    /// <summary>
    /// All three lookups must lead to one listener per object, or callbacks set through one would
    /// be missing from another.
    /// </summary>
    [Fact]
    public void AListenerCallsBackAfterItsTriggerEntriesAndKeepsThePointsOfEvents()
    {
        var listener = UIListener.Get(Target);
        Assert.Same(listener, UIListener.GetByT(Target.transform));
        Assert.Same(listener, UIListener.GetByC(Target.GetComponent<Image>()!));
        var calls = new List<string>();
        listener.triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, _ => calls.Add("trigger")));
        listener.onDown = () => calls.Add("down");
        listener.onUp = () => calls.Add("up");
        listener.onClick = () => calls.Add("click");

        Move(Centre + new Vector2(10, 5));
        Click();

        Assert.Equal(["trigger", "down", "up", "click"], calls);
        Assert.Equal(Centre + new Vector2(10, 5), listener.point);
    }

    /// <summary>
    /// Begin comes in the same frame as the first drag step but before its delta is stored, so it
    /// still reads 0. The end reads 270, the last step from 30 to 300, and not the whole distance
    /// of 300.
    /// </summary>
    [Fact]
    public void ADragSetsDeltaOnlyOnDragStepsKeepsTheLastStepAndDropsOnTheObjectBeneath()
    {
        var listener = UIListener.Get(Target);
        var bin = UIListener.Get(Other("Bin"));
        var calls = new List<string>();
        listener.onBeginDrag = () => calls.Add("begin " + listener.delta.X);
        listener.onDrag = () => calls.Add("drag " + listener.delta.X);
        listener.onEndDrag = () => calls.Add("end " + listener.delta.X);
        listener.onDrop = () => calls.Add("drop on target");
        bin.onDrop = () => calls.Add("drop on bin");

        Press();
        Move(Centre + new Vector2(30, 0));
        // The bin is 50 wide and centred 300 units to the right, so the release falls on it and
        // the drop goes there instead of to the dragged target.
        Move(Centre + new Vector2(300, 0));
        Release();

        Assert.Equal(["begin 0", "drag 30", "drag 270", "drop on bin", "end 270"], calls);
        Assert.Equal(new Vector2(270, 0), listener.delta);
        Assert.Equal(Centre + new Vector2(300, 0), bin.point);
    }

    [Fact]
    public void ATouchListenerLeavesDeltaToTheScriptsAndForgetsItsCallbacksWhenDestroyed()
    {
        var touch = UITouchListener.Get(Target);
        Assert.Same(touch, UITouchListener.Get(Target));
        var clicks = 0;
        touch.onClick = () => clicks++;
        touch.delta = new Vector2(3, 4);
        Press();
        // 40 units is still within the target's half width of 100, so the release counts as a
        // click as well as following a move.
        Move(Centre + new Vector2(40, 0));
        Release();
        // The move has left delta at the value the test set, unlike with UIListener.
        Assert.Equal((1, new Vector2(3, 4)), (clicks, touch.delta));
        Assert.Equal(Centre + new Vector2(40, 0), touch.point);

        Kiln.Engine.Objects.EngineObject.DestroyImmediate(touch);
        Assert.Null(touch.onClick);
    }

    /// <summary>
    /// Only the first object is under the pointer, so calls on the other one come from the redirect
    /// alone. Each event reaches the object itself first and then its redirect target.
    /// </summary>
    [Fact]
    public void ARedirectForwardsDownUpAndClickAndEachObjectGetsAnEventOnceInACycle()
    {
        var other = Other("Other");
        var hits = new List<string>();
        foreach (var go in new[] { Target, other })
        {
            var touch = UITouchListener.Get(go);
            var name = go.name;
            touch.onDown = () => hits.Add(name + " down");
            touch.onClick = () => hits.Add(name + " click");
        }
        UIRedirectListener.Get(Target).target = other;
        Click();
        Assert.Equal(["Target down", "Other down", "Target click", "Other click"], hits);

        // A cycle back to the target and a redirect to itself deliver once per object.
        hits.Clear();
        // The links now form a loop, Target to Other to Target. Delivery must stop at an object
        // already served, or one click would never end.
        UIRedirectListener.Get(other).target = Target;
        Click();
        Assert.Equal(["Target down", "Other down", "Target click", "Other click"], hits);
        hits.Clear();
        UIRedirectListener.Get(Target).target = Target;
        Click();
        Assert.Equal(["Target down", "Target click"], hits);

        // Without input, from the scripts.
        hits.Clear();
        UIRedirectListener.GetByC(Target.transform).target = other;
        // A click sent by script goes to the redirect's target and not to the object that sends
        // it. Other still redirects back to Target, yet Target gets no call.
        UIRedirectListener.Get(Target).SendOnClick();
        Assert.Equal(["Other click"], hits);
    }
}
