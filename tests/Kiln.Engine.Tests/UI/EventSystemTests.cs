/*
 * Checks which object receives a pointer event, in what order events arrive, and how handlers may
 * send events themselves. Most tests place images on a canvas, attach an EventLog through Logged,
 * move and press the pointer with helpers inherited from UITest, and compare the shared log. The
 * log is one list for all objects of a test, which is what makes the order between objects
 * visible. Tests of EventTrigger write to the same list from their own callbacks.
 */
using System.Numerics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class EventSystemTests : UITest
{
    /// <summary>
    /// xUnit creates a new instance per test, so the list starts empty each time.
    /// </summary>
    private readonly List<string> log = [];

    public EventSystemTests()
    {
        ControlFactory.CreateEventSystem();
    }

    /// <summary>
    /// Replaces the logger's own list with the shared one; without that, events of two objects
    /// could not be ordered against each other.
    /// </summary>
    private EventLog Logged(Graphic graphic)
    {
        var logger = graphic.gameObject.AddComponent<EventLog>();
        logger.Lines = log;
        return logger;
    }

    /// <summary>
    /// Below covers x 60 to 140 and Above 90 to 130, so the click at 110 lies in both. Above was
    /// created later and is drawn on top, and Below must not log anything.
    /// </summary>
    [Fact]
    public void AClickSendsEnterDownUpClickToTheTopmostImageOnlyAndExitWhenThePointerLeaves()
    {
        var canvas = NewCanvas();
        Logged(NewImage(canvas, "Below", new Vector2(100, 100), new Vector2(80, 80)));
        Logged(NewImage(canvas, "Above", new Vector2(110, 100), new Vector2(40, 40)));

        Click(110, 100);
        PointerAt(300, 250);

        Assert.Equal(["Above:enter", "Above:down", "Above:potential", "Above:up", "Above:click", "Above:exit"], log);
    }

    [Fact]
    public void ADragSendsItsEventsInOrderWithPositionsDeltasAndTheDropToTheObjectUnderThePointer()
    {
        var canvas = NewCanvas();
        var source = Logged(NewImage(canvas, "Source", new Vector2(60, 60), new Vector2(60, 60)));
        Logged(NewImage(canvas, "Target", new Vector2(300, 60), new Vector2(60, 60)));

        PointerAt(60, 60);
        Press();
        // Four units from the press is too short to begin a drag, so this move logs nothing.
        PointerAt(64, 60);
        // Now 15 units from the press: the drag begins and its first drag event follows in the
        // same step.
        PointerAt(75, 60);
        // The pointer crosses to Target, yet drag events stay with Source. The delta is counted
        // from the previous position: (300 - 75, 62 - 60) = (225, 2).
        PointerAt(300, 62);
        Release();

        // On release Source gets its up event, then Target the drop, then Source the end. No click
        // is logged.
        Assert.Equal(
            ["Source:enter", "Source:down", "Source:potential", "Source:begin", "Source:drag",
                "Source:exit", "Target:enter", "Source:drag", "Source:up", "Target:drop", "Source:end"],
            log);
        var data = source.Last!;
        Assert.Equal(new Vector2(60, 60), data.pressPosition);
        Assert.Equal(new Vector2(300, 62), data.position);
        Assert.Equal(new Vector2(225, 2), source.LastDragDelta);
        Assert.Equal(InputButton.Left, data.button);
    }

    /// <summary>
    /// The move of (5, 2) is about 5.4 units long, which is below the threshold, so no begin or
    /// drag appears and the release still counts as a click.
    /// </summary>
    [Fact]
    public void AMoveBelowTheDragThresholdStaysAClick()
    {
        var canvas = NewCanvas();
        Logged(NewImage(canvas, "Button", new Vector2(60, 60), new Vector2(60, 60)));

        PointerAt(60, 60);
        Press();
        PointerAt(65, 62);
        Release();

        Assert.Equal(["Button:enter", "Button:down", "Button:potential", "Button:up", "Button:click"], log);
    }

    /// <summary>
    /// Both images contain the point (100, 100) and Above is on top, so a click reaches Below just
    /// when Above is passed over. The last row matches no case in the switch and shows the normal
    /// result.
    /// </summary>
    [Theory]
    [InlineData("group blocks no hits", "Below")]
    [InlineData("not a hit target", "Below")]
    [InlineData("location refused", "Below")]
    [InlineData("nothing changed", "Above")]
    public void HitsPassThroughWhatRefusesThem(string change, string expected)
    {
        var canvas = NewCanvas();
        Logged(NewImage(canvas, "Below", new Vector2(100, 100), new Vector2(80, 80)));
        var above = NewImage(canvas, "Above", new Vector2(100, 100), new Vector2(40, 40));
        Logged(above);
        switch (change)
        {
            case "group blocks no hits":
                above.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            case "not a hit target":
                above.raycastTarget = false;
                break;
            case "location refused":
                // The refusing child lies over Above. Above itself stops being a target too, so
                // the click gets to Below only if the child's refusal is respected.
                var refusing = Child(above.transform, "Refusing").AddComponent<RefusingImage>();
                refusing.rectTransform.sizeDelta = new Vector2(40, 40);
                above.raycastTarget = false;
                break;
        }

        Click(100, 100);

        Assert.Contains($"{expected}:click", log);
        // Guards against both images being clicked.
        Assert.Single(log, l => l.EndsWith(":click", StringComparison.Ordinal));
    }

    /// <summary>
    /// The canvas with the higher order is created first, so a rule based on creation order would
    /// pick the other one.
    /// </summary>
    [Fact]
    public void TheCanvasWithTheHigherSortingOrderTakesTheHitWhateverTheCreationOrder()
    {
        var high = NewCanvas(sortingOrder: 5);
        var low = NewCanvas(sortingOrder: 1);
        Logged(NewImage(high, "High", new Vector2(100, 100), new Vector2(50, 50)));
        Logged(NewImage(low, "Low", new Vector2(100, 100), new Vector2(50, 50)));

        Click(100, 100);

        Assert.Contains("High:click", log);
        Assert.DoesNotContain("Low:click", log);
    }

    [Fact]
    public void EventTriggerEntriesRunAndCodeCanSendEventsThroughTheCurrentEventSystem()
    {
        var canvas = NewCanvas();
        var trigger = NewImage(canvas, "Trigger", new Vector2(100, 100), new Vector2(50, 50)).gameObject.AddComponent<EventTrigger>();
        trigger.triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, d => log.Add("down " + ((PointerEventData)d).position)));
        trigger.triggers.Add(new EventTriggerEntry(EventTriggerType.PointerClick, _ => log.Add("click")));

        Click(100, 100);
        // Sends a click directly, with no press before it, which is why the log holds a second
        // "click" but no second "down".
        ExecuteEvents.Execute(trigger.gameObject, new PointerEventData(EventSystem.current), ExecuteEvents.PointerClickHandler);

        Assert.Equal(["down <100, 100>", "click", "click"], log);
    }

    /// <summary>
    /// The first object has two triggers when the event is sent. The handler of the first one
    /// starts a nested delivery to another object and adds a third trigger, and afterwards the
    /// outer delivery must still reach the second trigger. ExecuteHierarchy returns the object that
    /// handled the event.
    /// </summary>
    [Fact]
    public void AHandlerThatSendsAnEventItselfLeavesTheDeliveryUnderWayIntact()
    {
        var canvas = NewCanvas();
        var first = NewImage(canvas, "First", new Vector2(100, 100), new Vector2(50, 50)).gameObject;
        var other = NewImage(canvas, "Other", new Vector2(300, 100), new Vector2(50, 50)).gameObject;
        var data = new PointerEventData(EventSystem.current);
        var outer = first.AddComponent<EventTrigger>();
        outer.triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, d =>
        {
            log.Add("first");
            ExecuteEvents.Execute(other, d, ExecuteEvents.PointerDownHandler);
            // Added during the delivery: not part of it.
            first.AddComponent<EventTrigger>().triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, _ => log.Add("late")));
        }));
        first.AddComponent<EventTrigger>().triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, _ => log.Add("second")));
        other.AddComponent<EventTrigger>().triggers.Add(new EventTriggerEntry(EventTriggerType.PointerDown, _ => log.Add("nested")));

        Assert.Same(first, ExecuteEvents.ExecuteHierarchy(first, data, ExecuteEvents.PointerDownHandler));

        Assert.Equal(["first", "nested", "second"], log);
    }

    /// <summary>
    /// The inner image is on top at the pointer but has no scroll handler, so the event climbs to
    /// its parent.
    /// </summary>
    [Fact]
    public void ScrollGoesToTheFirstHandlerAboveTheHit()
    {
        var canvas = NewCanvas();
        var outer = NewImage(canvas, "Outer", new Vector2(100, 100), new Vector2(80, 80));
        Logged(outer);
        var inner = Child(outer.transform, "Inner").AddComponent<Image>();
        inner.rectTransform.sizeDelta = new Vector2(20, 20);

        PointerAt(100, 100);
        // Scroll input is queued here and delivered when the next frame runs.
        Host.Input.AddScroll(new Vector2(0, 1));
        Host.Step(Frame);

        Assert.Contains("Outer:scroll", log);
    }

    /// <summary>
    /// Has the size and place of a hit target but rejects every point, so a raycast has to go on to
    /// what lies beneath.
    /// </summary>
    private sealed class RefusingImage : Image
    {
        public override bool IsRaycastLocationValid(Vector2 screenPoint, ICanvasCamera? eventCamera) => false;
    }
}
