/*
 * Checks the listeners that report changes of toggles and sliders, and the readers that poll a key
 * or an axis each frame. The value listeners are driven by setting the control's value in code,
 * with no pointer involved. The readers need Step, as test input only reaches them when a frame
 * runs, and the tests count or group callbacks by frame.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Listener;

public sealed class ValueListenerTests : FrameworkTest
{
    [Fact]
    public void AToggleBelowCallsOnTrueOrOnFalseThenOnChange()
    {
        var panel = new GameObject("Panel");
        var child = new GameObject("Box");
        child.transform.SetParent(panel.transform, false);
        // The toggle sits on an inactive child, so the search from the panel has to include
        // inactive objects.
        child.SetActive(false);
        var toggle = child.AddComponent<Toggle>();
        var listener = UIToggleListener.Get(panel);
        var calls = new List<string>();
        listener.onTrue = () => calls.Add("true");
        listener.onFalse = () => calls.Add("false");
        listener.onChange = v => calls.Add("change " + v);

        toggle.isOn = !toggle.isOn;
        toggle.isOn = !toggle.isOn;
        // The starting state is not assumed. Two flips return to it, so a toggle that is on now
        // went off first and then on again.
        Assert.Equal(toggle.isOn
            ? ["false", "change False", "true", "change True"]
            : ["true", "change True", "false", "change False"], calls);

        EngineObject.DestroyImmediate(listener);
        toggle.isOn = !toggle.isOn;
        // Two flips made two calls each; the third flip must add none once the listener is
        // destroyed.
        Assert.Equal(4, calls.Count);
    }

    [Fact]
    public void ASliderBelowReportsItsNewValue()
    {
        var slider = new GameObject("Slider").AddComponent<Slider>();
        var values = new List<float>();
        // Hands each reported value straight to the list, so a repeated or missing report would
        // show up in the comparison.
        UISliderListener.GetByC(slider).onChange = values.Add;
        slider.value = 0.25f;
        slider.value = 0.75f;
        Assert.Equal([0.25f, 0.75f], values);
    }

    [Fact]
    public void ListenersWithoutAToggleOrSliderWarnAndDoNothing()
    {
        // Capturing starts before the listeners are fetched, so warnings given at that point are
        // recorded.
        using var log = new EngineLogCapture();
        var go = new GameObject("Bare");
        // The callbacks throw, so a listener that called them without a control would fail the
        // test.
        UIToggleListener.Get(go).onChange = _ => throw new InvalidOperationException();
        UISliderListener.Get(go).onChange = _ => throw new InvalidOperationException();
        Assert.Equal(
            ["Failed to listen to the toggle of 'Bare': it has no toggle on it or below.",
             "Failed to listen to the slider of 'Bare': it has no slider on it or below."],
            log.Messages(LogType.Warning));
        EngineObject.DestroyImmediate(go);
    }

    /// <summary>
    /// Unlike the other listeners, each Get adds a new reader, so one object can watch several
    /// keys. Here both watch the same key, to show that neither uses up the input.
    /// </summary>
    [Fact]
    public void AHeldKeyCallsDownAndActionThenActionThenUpOnEveryKeyReader()
    {
        var go = new GameObject("Keys");
        var calls = new List<string>();
        var first = UIInputKey.Get(go);
        var second = UIInputKey.GetByT(go.transform);
        Assert.NotSame(first, second);
        foreach (var (reader, tag) in new[] { (first, "1"), (second, "2") })
        {
            reader.key = KeyCode.Space;
            reader.onDown = () => calls.Add(tag + " down");
            reader.onUp = () => calls.Add(tag + " up");
            reader.onAction = () => calls.Add(tag + " action");
        }

        var frames = new List<string>();
        TestInput.SetKey(KeyCode.Space, true);
        for (var frame = 0; frame < 4; frame++)
        {
            // The key is held for frames 0 to 2 and let go before the last step, which therefore
            // reports only the release.
            if (frame == 3)
                TestInput.SetKey(KeyCode.Space, false);
            Step();
            frames.Add(string.Join(",", calls.Where(c => c.StartsWith('1'))));
            // Removes the first reader's calls after each frame, so its entries are grouped by
            // frame, while those of the second pile up into one sequence.
            calls.RemoveAll(c => c.StartsWith('1'));
        }
        Assert.Equal(["1 down,1 action", "1 action", "1 action", "1 up"], frames);
        Assert.Equal(["2 down", "2 action", "2 action", "2 action", "2 up"], calls);
    }

    /// <summary>
    /// The axis does not drop to zero at once when the key is let go, so the test counts the frames
    /// it takes instead of fixing a number.
    /// </summary>
    [Fact]
    public void AnAxisReaderActsOnEveryFrameWithInputAndEndsOnceAtRest()
    {
        var axis = UIInputAxis.Get(new GameObject("Axis"));
        var actions = 0;
        var ends = 0;
        var lastAxis = Vector2.Zero;
        axis.onAction = () =>
        {
            actions++;
            // Reading the axis inside the callback shows that it is already updated when the
            // action runs.
            lastAxis = axis.axis;
        };
        axis.onEnd = () => ends++;

        Step();
        Assert.Equal((0, 0), (actions, ends));
        TestInput.SetKey(KeyCode.RightArrow, true);
        for (var i = 0; i < 3; i++)
            Step();
        Assert.Equal(3, actions);
        Assert.True(lastAxis.X > 0 && lastAxis.Y == 0);
        TestInput.SetKey(KeyCode.RightArrow, false);
        var frames = 0;
        // The second condition forces at least one step, and the limit of 600 frames turns an axis
        // that never settles into a failure instead of an endless loop.
        while (axis.axis != Vector2.Zero || frames == 0)
        {
            Step();
            frames++;
            Assert.True(frames < 600, "the axis came back to rest");
        }
        // More frames at rest, to show that the end is reported once and not on each idle frame.
        for (var i = 0; i < 5; i++)
            Step();
        Assert.Equal(1, ends);
        // The step on which the axis reaches zero calls the end and no action. If it took 4 steps,
        // 3 of them acted, giving 3 + 3 = 6 in all.
        Assert.Equal(3 + frames - 1, actions);
    }
}
