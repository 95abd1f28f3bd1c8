/*
 * Checks the tweens that UIAnim builds for a panel, by reading their start and end values without
 * running them. The slide cases call each operation by name and compare it with positions worked
 * out from the parent's and the panel's rectangles. The other test covers offsets, fades, spins
 * and scales, which take the panel's current state as their base.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.Tween;
using Kiln.UI;

namespace Kiln.Tests.UI.Util;

public sealed class UIAnimTests : FrameworkTest
{
    private readonly RectTransform parent;

    public UIAnimTests()
    {
        parent = ControlFactory.CreateRect("Parent", null, new Vector2(1000, 500));
    }

    /// <summary>
    /// Both anchors are set to the same point, so the panel keeps its 200 × 100 size whatever the
    /// parent's size, and the position is measured from that point to the pivot.
    /// </summary>
    private RectTransform Panel(Vector2 anchor, Vector2 pivot, Vector2 at)
    {
        var rt = ControlFactory.CreateRect("Panel", parent, new Vector2(200, 100));
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// For the centred rows, the distance is half the parent plus half the panel: 500 + 100 = 600
    /// across and 250 + 50 = 300 up or down.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Slides => new()
    {
        // A centred 200 × 100 panel at (0, 0) in a 1000 × 500 parent: outside is x = ±600, y = ±300.
        { "LeftIn", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-600, 0), new(0, 0) },
        { "RightOut", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(600, 0) },
        { "TopIn", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 300), new(0, 0) },
        { "BottomOut", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(0, -300) },
        { "RightToLeft", new(0.5f, 0.5f), new(0.5f, 0.5f), new(600, 0), new(-600, 0) },
        // Anchored and pivoted at the lower left, at (10, 20): its right edge meets the parent's left edge at x = -200,
        // its left edge the right edge at x = 1000; its bottom the top at y = 500, its top the bottom at y = -100.
        { "LeftToRight", new(0, 0), new(0, 0), new(-200, 20), new(1000, 20) },
        { "TopOut", new(0, 0), new(0, 0), new(10, 20), new(10, 500) },
        { "BottomIn", new(0, 0), new(0, 0), new(10, -100), new(10, 20) },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void SlidesStartAndEndPastTheParentsEdges(string operation, Vector2 anchor, Vector2 pivot, Vector2 from, Vector2 to)
    {
        // The start has to agree with the rows: those anchored at the lower left expect (10, 20)
        // as their resting place, the centred ones (0, 0).
        var start = anchor == Vector2.Zero ? new Vector2(10, 20) : Vector2.Zero;
        var rt = Panel(anchor, pivot, start);
        // The method is looked up by its name in the data row, so renaming a slide breaks this at
        // run time and not at compile time.
        var item = (TITransformAnchoredPosition)typeof(UIAnim).GetMethod(operation)!.Invoke(null, [rt])!;
        Assert.Equal((from, to), (item.fromVector2, item.toVector2));
        Assert.Same(rt, item.transform);
        Assert.Equal((TweenType.Lerp, TweenStyle.Once, 1f), (item.type, item.style, item.duration));
    }

    [Fact]
    public void OffsetsFadesSpinsAndScalesStartFromTheCurrentValues()
    {
        var rt = Panel(new(0.5f, 0.5f), new(0.5f, 0.5f), new Vector2(5, 6));
        var to = UIAnim.OffsetXTo(rt, 30);
        var from = UIAnim.OffsetFrom(rt, new Vector2(1, 2));
        Assert.Equal((new Vector2(5, 6), new Vector2(35, 6)), (to.fromVector2, to.toVector2));
        // OffsetFrom runs towards the current position: it starts at (5, 6) + (1, 2) = (6, 8) and
        // ends at (5, 6).
        Assert.Equal((new Vector2(6, 8), new Vector2(5, 6)), (from.fromVector2, from.toVector2));

        var fade = UIAnim.FadeOut(rt);
        Assert.Same(rt.gameObject.GetComponent<CanvasGroup>(), fade.group);
        Assert.Equal((1f, 0f), (fade.fromFloat, fade.toFloat));
        // The second fade reuses the group of the first instead of adding another to the object.
        Assert.Same(fade.group, UIAnim.FadeIn(rt).group);

        rt.localEulerAngles = new Vector3(0, 0, 90);
        var spin = UIAnim.ClockwiseZ(rt);
        // A clockwise turn lowers Z by a full circle: 90 - 360 = -270.
        Assert.Equal(-270f, spin.toVector3.Z, 3);
        Assert.Equal(90f, spin.fromVector3.Z, 3);
        rt.localScale = new Vector3(2, 2, 1);
        var scale = UIAnim.Scale2(rt, 0.5f, 1.5f);
        // The factors multiply the current scale on each axis, Z included: (2, 2, 1) × 0.5 = (1,
        // 1, 0.5) and × 1.5 = (3, 3, 1.5).
        Assert.Equal((new Vector3(1, 1, 0.5f), new Vector3(3, 3, 1.5f)), (scale.fromVector3, scale.toVector3));
    }
}
