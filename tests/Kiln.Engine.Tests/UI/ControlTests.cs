/*
 * Drives a button, toggles, a slider, scroll views and a dropdown with simulated pointer input and
 * checks the values, colours and callbacks that result. A test builds a canvas, adds a control,
 * attaches listeners that fill a local list or counter, then moves, presses and releases the
 * pointer through helpers inherited from UITest. Order matters: the pointer has to be in place
 * before Press, and it has to move before Release for a drag. Positions have y pointing up, so the
 * expected values follow from the centres and sizes given to the controls.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class ControlTests : UITest
{
    /// <summary>
    /// xUnit constructs the class anew for every test and theory row, so an event system is created
    /// before the test body builds its canvas.
    /// </summary>
    public ControlTests()
    {
        ControlFactory.CreateEventSystem();
    }

    /// <summary>
    /// The image is both the area that takes the click and the graphic the toggle tints.
    /// </summary>
    private static Toggle NewToggle(Canvas canvas, string name, Vector2 center, ToggleGroup? group = null)
    {
        var background = NewImage(canvas, name, center, new Vector2(30, 30));
        var toggle = background.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = background;
        toggle.group = group;
        return toggle;
    }

    /// <summary>
    /// Three clicks are made and one counts: the second meets interactable = false, the third a
    /// CanvasGroup that disables the button although its own flag is true again.
    /// </summary>
    [Fact]
    public void AButtonClicksOnlyWhileInteractableAndTintsItsGraphicByState()
    {
        var canvas = NewCanvas();
        var button = ControlFactory.CreateButton("Button", canvas.transform, Font, "OK", new Vector2(80, 30));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The colours are read, edited and assigned back as a whole. With a zero fade the tint
        // reaches its target at once, so it can be compared right after a pointer action.
        var colors = button.colors;
        colors.fadeDuration = 0;
        colors.pressedColor = Color.red;
        button.colors = colors;

        PointerAt(Width / 2f, Height / 2f);
        Assert.Equal(colors.highlightedColor, button.targetGraphic!.canvasRendererColor);
        Press();
        Assert.Equal(Color.red, button.targetGraphic.canvasRendererColor);
        Release();
        button.interactable = false;
        Click(Width / 2f, Height / 2f);
        // The group is disabled before the button's own flag is restored, so the next click tests
        // the group alone.
        canvas.gameObject.AddComponent<CanvasGroup>().interactable = false;
        button.interactable = true;
        Click(Width / 2f, Height / 2f);

        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);
        Assert.Equal(colors.disabledColor, button.targetGraphic.canvasRendererColor);
    }

    /// <summary>
    /// Clicking B turns A off before B reports itself, which gives "A False" ahead of "B True". The
    /// third click adds no line, because B is the last toggle on and the group does not yet allow
    /// switching off.
    /// </summary>
    [Fact]
    public void TogglesOfAGroupSwitchEachOtherOffAndReportEachChange()
    {
        var canvas = NewCanvas();
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = NewToggle(canvas, "A", new Vector2(100, 100), group);
        var b = NewToggle(canvas, "B", new Vector2(200, 100), group);
        var log = new List<string>();
        a.onValueChanged.AddListener(v => log.Add($"A {v}"));
        b.onValueChanged.AddListener(v => log.Add($"B {v}"));

        Click(100, 100);
        Click(200, 100);
        Click(200, 100);

        Assert.Equal(["A True", "A False", "B True"], log);
        Assert.True(b.isOn);
        Assert.False(a.isOn);

        group.allowSwitchOff = true;
        Click(200, 100);
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// The slider spans x 100 to 300 and y 50 to 250. A press at x = 150 lies (150 - 100) / 200 =
    /// 0.25 along it, or 0.75 counted from the right; the vertical row uses y = 150, which is
    /// halfway. With a range of 0 to 10 the values are 2.5, 7.5 and 5.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 150f, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 150f, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 150f, 0.5f)]
    public void ASliderTakesTheValueUnderThePointerAndFollowsADrag(SliderDirection direction, float pressX, float expected)
    {
        var canvas = NewCanvas();
        var background = NewImage(canvas, "Slider", new Vector2(200, 150), new Vector2(200, 200));
        var slider = background.gameObject.AddComponent<Slider>();
        var fill = ControlFactory.CreateImage("Fill", background.transform, Color.green, Vector2.Zero).rectTransform;
        slider.fillRect = fill;
        slider.direction = direction;
        slider.minValue = 0;
        slider.maxValue = 10;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        PointerAt(pressX, 150);
        Press();

        Assert.Equal(expected * 10, slider.value, 3);
        // This is the upper right corner of the slider, so the drag ends at the maximum for two
        // directions and at the minimum for right to left.
        PointerAt(300, 250);
        Release();
        var end = direction switch
        {
            SliderDirection.LeftToRight => 10f,
            SliderDirection.RightToLeft => 0f,
            _ => 10f,
        };
        Assert.Equal(end, slider.value, 3);
        // The press reports one value and the drag another; the release adds none.
        Assert.Equal(2, values.Count);
        if (direction == SliderDirection.LeftToRight)
        {
            Assert.Equal(new Vector2(1f, 1f), fill.anchorMax);
        }
    }

    /// <summary>
    /// Content of height 300 in a view of height 100 can travel 200. The normalised position runs
    /// from 1 at the top to 0 at the bottom, so 0.5 puts the content at 100.
    /// </summary>
    [Fact]
    public void AClampedScrollViewFollowsADragStopsAtTheContentEdgeAndReportsItsNormalisedPosition()
    {
        var canvas = NewCanvas();
        var scroll = ControlFactory.CreateScrollView("Scroll", canvas.transform, new Vector2(100, 100), new Vector2(100, 300));
        scroll.horizontal = false;
        scroll.movementType = MovementType.Clamped;
        scroll.inertia = false;
        var positions = new List<Vector2>();
        scroll.onValueChanged.AddListener(positions.Add);
        Host.Step(Frame);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        PointerAt(200, 150);
        Press();
        // This move starts the drag, and the content follows from here rather than from the press:
        // going on to y = 250 shifts it by 250 - 170 = 80.
        PointerAt(200, 170);
        PointerAt(200, 250);
        Assert.Equal(new Vector2(0, 100 - 20), scroll.content!.anchoredPosition);
        // Far beyond the remaining travel, so the clamp has to hold the content at 200.
        PointerAt(200, 600);
        Release();

        Assert.Equal(200f, scroll.content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        Assert.NotEmpty(positions);
        Assert.Equal(0f, positions[^1].Y, 3);

        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(100f, scroll.content.anchoredPosition.Y, 3);
    }

    /// <summary>
    /// Movement type and inertia keep their defaults, which the test relies on being elastic and
    /// on.
    /// </summary>
    [Fact]
    public void AnElasticScrollViewSpringsBackAfterAnOvershootAndInertiaCarriesAFlick()
    {
        var canvas = NewCanvas();
        var scroll = ControlFactory.CreateScrollView("Scroll", canvas.transform, new Vector2(100, 100), new Vector2(100, 1000));
        scroll.horizontal = false;
        PointerAt(200, 150);
        Press();
        PointerAt(200, 100);
        PointerAt(200, 60);
        var pulled = scroll.content!.anchoredPosition.Y;
        // The content starts at its top edge, so pulling down overshoots and makes Y negative. The
        // lower bound is the pointer's full travel, 150 - 60 = 90, which the rubber band must not
        // reach.
        Assert.True(pulled < 0f && pulled > -90f, $"rubber band at {pulled}");
        Release();
        Host.Step(Frame, 120);
        Assert.Equal(0f, scroll.content.anchoredPosition.Y, 1);

        PointerAt(200, 100);
        Press();
        PointerAt(200, 140);
        PointerAt(200, 180);
        Release();
        var released = scroll.content.anchoredPosition.Y;
        // No pointer moves during these frames, so further travel can come from inertia alone.
        Host.Step(Frame, 10);
        Assert.True(scroll.content.anchoredPosition.Y > released + 10f, "inertia should keep the content moving");
    }

    [Fact]
    public void ADropDownOpensItsListAboveEverythingAndAChosenItemBecomesTheValue()
    {
        var canvas = NewCanvas();
        var background = NewImage(canvas, "Dropdown", new Vector2(200, 250), new Vector2(160, 30));
        var dropdown = background.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = ControlFactory.CreateText("Label", background.transform, Font, "", new Vector2(160, 30));
        var template = ControlFactory.CreateImage("Template", background.transform, Color.white, new Vector2(160, 90), new Vector2(0, -60)).rectTransform;
        var item = ControlFactory.CreateImage("Item", template, Color.gray, new Vector2(160, 30)).rectTransform;
        // Anchored to the template's top edge, the 30 high item has its centre 15 below that edge.
        item.anchorMin = item.anchorMax = new Vector2(0.5f, 1f);
        item.anchoredPosition = new Vector2(0, -15);
        item.gameObject.AddComponent<Toggle>();
        ControlFactory.CreateText("Item Label", item, Font, "", new Vector2(160, 30));
        template.gameObject.SetActive(false);
        dropdown.template = template;
        dropdown.AddOptions(["Red", "Green", "Blue"]);
        // Attached after AddOptions, so the list holds just the choice made by clicking.
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        Assert.Equal("Red", dropdown.captionText.text);

        Click(200, 250);
        Assert.True(dropdown.IsExpanded);
        // The caption is among these texts but reads "Red", so "Blue" has to come from the opened
        // list.
        var labels = background.GetComponentsInChildren<Text>().Select(t => t.text).ToArray();
        Assert.Contains("Blue", labels);

        // The list's centre is 60 below the dropdown and half its height is 45, so y = 145 is its
        // bottom edge, where the third 30 high item ends.
        Click(200, 250 - 45 - 60);

        Assert.Equal([2], chosen);
        Assert.Equal("Blue", dropdown.captionText.text);
        Assert.False(dropdown.IsExpanded);
    }
}
