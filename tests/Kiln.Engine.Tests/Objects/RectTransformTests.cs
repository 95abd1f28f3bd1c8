/*
 * Checks how a RectTransform turns anchors, pivot, anchoredPosition and sizeDelta into a rect, a
 * local position and world corners. The tests that need a parent get one from Parent, hang a
 * rectangle on it with Child, set layout values and compare with numbers worked out by hand. That
 * parent starts at the origin with edges at x -200 and 200 and y -100 and 100, so expected
 * positions count from those edges. Other cases resize or swap the parent, or put a rectangle on
 * an object that already has a plain transform.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Objects;

public sealed class RectTransformTests : EngineTest
{
    // Parent 400 x 200 with its pivot in the centre: its rect is (-200, -100, 400, 200).
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // Centred point anchors: the size is sizeDelta, the pivot sits at the anchored position.
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 20), new(100, 50), new Rect(-50, -25, 100, 50), new(10, 20) },
        // Lower left anchor, pivot lower left.
        { new(0, 0), new(0, 0), new(0, 0), new(5, 5), new(30, 40), new Rect(0, 0, 30, 40), new(-195, -95) },
        // Stretch over the whole parent with 10 inset on each side.
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(-190, -90, 380, 180), Vector2.Zero },
        // Stretch horizontally along the top edge, pivot at the top.
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -10), new(0, 30), new Rect(-200, -30, 400, 30), new(0, 90) },
        // Upper right anchor, pivot upper right.
        { new(1, 1), new(1, 1), new(1, 1), new(-4, -6), new(50, 20), new Rect(-50, -20, 50, 20), new(196, 94) },
    };

    /// <summary>
    /// Size is the anchor span times the parent size, plus sizeDelta; the rect is then laid out
    /// around the pivot. In the top edge row the width is 400 + 0 and the height 0 + 30. With pivot
    /// y at 1 the rect runs from -30 to 0, and the pivot sits at y 100 - 10 = 90.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void RectAndPositionFollowAnchorsAndPivot(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition,
        Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocalPosition)
    {
        var parent = Parent();
        var child = Child(parent);
        child.anchorMin = anchorMin;
        child.anchorMax = anchorMax;
        child.pivot = pivot;
        child.anchoredPosition = anchoredPosition;
        child.sizeDelta = sizeDelta;

        Assert.Equal(expectedRect, child.rect);
        Assert.Equal(expectedLocalPosition, new Vector2(child.localPosition.X, child.localPosition.Y));
    }

    /// <summary>
    /// The parent is resized after the child is set up, so the child has to follow without being
    /// touched. Its width becomes 600 + 0, its height stays 10, and its pivot goes to the parent's
    /// new lower left corner at (-300, -150).
    /// </summary>
    [Fact]
    public void ResizingTheParentMovesAndStretchesChildren()
    {
        var parent = Parent();
        var child = Child(parent);
        child.anchorMin = Vector2.Zero;
        child.anchorMax = new Vector2(1, 0);
        child.pivot = Vector2.Zero;
        child.sizeDelta = new Vector2(0, 10);

        parent.sizeDelta = new Vector2(600, 300);

        Assert.Equal(new Rect(0, 0, 600, 10), child.rect);
        Assert.Equal(new Vector3(-300, -150, 0), child.localPosition);
    }

    /// <summary>
    /// Both values of worldPositionStays must give the same result here, because the panel's size
    /// comes from its anchors and whichever parent it has.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingAStretchedRectangleMovesItsAnchoredChildren(bool worldPositionStays)
    {
        var big = (RectTransform)new GameObject("big", typeof(RectTransform)).transform;
        big.sizeDelta = new Vector2(800, 600);
        var panel = Child(Parent());
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = Vector2.One;
        panel.sizeDelta = Vector2.Zero;
        var corner = Child(panel);
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.Zero;
        // Pins the position before the move: the panel fills 400 x 200, so its lower left corner
        // is at (-200, -100). The change has to travel two levels, from the new parent's size to
        // the panel and on to the corner.
        Assert.Equal(new Vector3(-200, -100, 0), corner.localPosition);

        panel.SetParent(big, worldPositionStays);

        Assert.Equal(new Vector2(800, 600), panel.rect.size);
        Assert.Equal(new Vector3(-400, -300, 0), corner.localPosition);
    }

    [Fact]
    public void SettingLocalPositionUpdatesTheAnchoredPosition()
    {
        var parent = Parent();
        var child = Child(parent);
        child.anchorMin = child.anchorMax = Vector2.Zero;
        // The anchor point is the parent's lower left corner (-200, -100), so the anchored
        // position is (-150 + 200, -50 + 100) = (50, 50). Z has no anchor and passes through as 3.
        child.localPosition = new Vector3(-150, -50, 3);
        Assert.Equal(new Vector2(50, 50), child.anchoredPosition);
        Assert.Equal(new Vector3(50, 50, 3), child.anchoredPosition3D);
    }

    [Fact]
    public void OffsetsMoveTheCornersAgainstTheAnchors()
    {
        var child = Child(Parent());
        child.anchorMin = Vector2.Zero;
        child.anchorMax = Vector2.One;
        child.offsetMin = new Vector2(10, 20);
        child.offsetMax = new Vector2(-30, -40);

        Assert.Equal(new Vector2(10, 20), child.offsetMin);
        Assert.Equal(new Vector2(-30, -40), child.offsetMax);
        // The offsets shrink the stretched rectangle: 400 - 10 - 30 = 360 wide and 200 - 20 - 40 =
        // 140 high.
        Assert.Equal(new Vector2(360, 140), child.rect.size);
        // GetWorldCorners fills the caller's array of four in the order lower left, upper left,
        // upper right, lower right.
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(new Vector3(-190, -80, 0), corners[0]);
        Assert.Equal(new Vector3(170, 60, 0), corners[2]);
    }

    [Fact]
    public void SizeAndInsetHelpersPlaceTheRectangle()
    {
        var child = Child(Parent());
        child.anchorMin = new Vector2(0.25f, 0);
        child.anchorMax = new Vector2(0.75f, 1);
        child.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 120);
        Assert.Equal(120, child.rect.width);
        // The anchors span half the parent's width, 200, so a width of 120 needs a sizeDelta of
        // 120 - 200 = -80.
        Assert.Equal(-80, child.sizeDelta.X);

        // The inset is measured inwards from the named edge: the top lies at 100 - 15 = 85 and the
        // bottom 40 below it, at 45. The Left call further down does the same for x, from -195 to
        // -135.
        child.SetInsetAndSizeFromParentEdge(RectTransformEdge.Top, 15, 40);
        Assert.Equal(40, child.rect.height);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        Assert.Equal(100 - 15, corners[1].Y, 3);
        Assert.Equal(100 - 15 - 40, corners[0].Y, 3);

        child.SetInsetAndSizeFromParentEdge(RectTransformEdge.Left, 5, 60);
        child.GetWorldCorners(corners);
        Assert.Equal(-200 + 5, corners[0].X, 3);
        Assert.Equal(-200 + 5 + 60, corners[3].X, 3);
    }

    [Fact]
    public void WorldCornersFollowTheParentTransform()
    {
        var parent = Parent();
        parent.position = new Vector3(1000, 0, 0);
        parent.localScale = new Vector3(2, 2, 1);
        parent.localEulerAngles = new Vector3(0, 0, 90);
        var child = Child(parent);
        // Only the size is set, so the rectangle stays centred on the parent's pivot. The rotation
        // brings in rounding, hence the distance check instead of exact equality.
        child.sizeDelta = new Vector2(10, 20);
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        // Lower left (-5, -10) scaled by 2 is (-10, -20), turned 90 degrees about Z is (20, -10).
        Assert.True(Vector3.Distance(new Vector3(1020, -10, 0), corners[0]) < 1e-3f, corners[0].ToString());
    }

    [Fact]
    public void ARootRectangleIsItsSizeDeltaAndAddingOneReplacesAPlainTransform()
    {
        var go = new GameObject("plain");
        var child = new GameObject("child").transform;
        // The child is attached before the swap, to show that the new RectTransform takes over
        // existing children as well as the local position.
        child.SetParent(go.transform);
        go.transform.localPosition = new Vector3(1, 2, 3);

        var rect = go.AddComponent<RectTransform>();

        Assert.Same(rect, go.transform);
        Assert.Same(rect, child.parent);
        Assert.Equal(new Vector3(1, 2, 3), rect.localPosition);
        // Without a parent there is no anchor span to add, so the default sizeDelta of 100 x 100
        // around a centred pivot is the whole rect.
        Assert.Equal(new Rect(-50, -50, 100, 100), rect.rect);
        // Asking for a plain Transform returns the rectangle already there and does not swap it
        // back.
        Assert.Same(rect, go.AddComponent<Transform>());
    }

    private static RectTransform Parent()
    {
        var parent = (RectTransform)new GameObject("parent", typeof(RectTransform)).transform;
        parent.sizeDelta = new Vector2(400, 200);
        return parent;
    }

    /// <summary>
    /// Passing false keeps the new rectangle's local values instead of its world pose, so a test
    /// starts from the default layout under whatever parent it gets.
    /// </summary>
    private static RectTransform Child(RectTransform parent)
    {
        var child = (RectTransform)new GameObject("child", typeof(RectTransform)).transform;
        child.SetParent(parent, false);
        return child;
    }
}
