/*
 * Checks that a list entry's children are switched off while its rectangle does not overlap its
 * parent's, and on again once it does. Entry builds an entry with two children, a test moves it by
 * its anchoredPosition, and Step runs the frame in which the change is noticed. The entry's own
 * object has to stay active, since an inactive one would get no updates and could not bring its
 * children back.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Widgets;

/// <summary>List entries of 100 × 50, each with an icon and a label, in a list of 300 × 200 centred on its pivot, scrolled by moving the entries.</summary>
public sealed class UICullingTests : FrameworkTest
{
    private readonly RectTransform list;

    public UICullingTests()
    {
        var canvas = ControlFactory.CreateCanvas("Canvas");
        list = ControlFactory.CreateRect("List", canvas.transform, new Vector2(300, 200));
    }

    private static UICulling Entry(Transform parent, Vector2 at)
    {
        var entry = ControlFactory.CreateRect("Entry", parent, new Vector2(100, 50), at);
        ControlFactory.CreateImage("Icon", entry, Color.white, new Vector2(40, 40));
        ControlFactory.CreateRect("Label", entry, new Vector2(60, 20));
        return entry.gameObject.AddComponent<UICulling>();
    }

    /// <summary>
    /// Reads each child's own flag, which is what culling sets, icon first and label second.
    /// </summary>
    private static bool[] Children(UICulling entry) => [.. Enumerable.Range(0, 2).Select(i => entry.transform.GetChild(i).gameObject.activeSelf)];

    /// <summary>
    /// The list reaches from -100 to 100, and an entry 25 to either side of its y. At -124 it spans
    /// -149 to -99 and overlaps by 1; at -125 it ends at -100 and only touches, which counts as out
    /// of view.
    /// </summary>
    public static TheoryData<float, bool> ScrollCases => new()
    {
        { 0f, true },
        { 120f, true },   // y 95..145 still overlaps the list's top edge at 100
        { 125f, false },  // y 100..150 only touches it
        { 400f, false },
        { -124f, true },
        { -125f, false },
    };

    [Theory]
    [MemberData(nameof(ScrollCases))]
    public void AnEntryIsShownWhileItOverlapsTheList(float y, bool visible)
    {
        var entry = Entry(list, Vector2.Zero);
        // One frame in view first, so that moving out is a real change of state.
        Step();
        ((RectTransform)entry.transform).anchoredPosition = new Vector2(0, y);
        Step();
        Assert.Equal(visible, entry.isVisable);
        Assert.Equal([visible, visible], Children(entry));
        Assert.True(entry.gameObject.activeSelf);
    }

    [Fact]
    public void ScrollingOutSwitchesTheChildrenOffOnceAndScrollingBackOnAgain()
    {
        var entry = Entry(list, Vector2.Zero);
        var rect = (RectTransform)entry.transform;
        Assert.True(entry.isVisable);
        // The entry is out of view from y 125 on, so 8 of these 13 frames run with it hidden.
        for (var y = 0f; y <= 300f; y += 25f)
        {
            rect.anchoredPosition = new Vector2(0, y);
            Step();
        }
        Assert.Equal((false, false), (entry.isVisable, entry.transform.GetChild(0).gameObject.activeSelf));

        // Out of view it leaves the children alone: switched off once, not every frame.
        entry.transform.GetChild(0).gameObject.SetActive(true);
        Step();
        Step();
        Assert.True(entry.transform.GetChild(0).gameObject.activeSelf);

        // On the way back 125 still only touches; at 100 the entry spans 75 to 125 and shows
        // again.
        for (var y = 300f; y >= 0f; y -= 25f)
        {
            rect.anchoredPosition = new Vector2(0, y);
            Step();
        }
        Assert.True(entry.isVisable);
        Assert.Equal([true, true], Children(entry));
    }

    [Fact]
    public void WithoutARectangleParentNothingIsCulled()
    {
        // A plain Transform has no rectangle to compare with, so even an entry 5000 away stays
        // visible.
        var plain = new GameObject("Plain").transform;
        var entry = Entry(plain, Vector2.Zero);
        ((RectTransform)entry.transform).anchoredPosition = new Vector2(5000, 5000);
        Step();
        Assert.True(entry.isVisable);
        Assert.Equal([true, true], Children(entry));
    }
}
