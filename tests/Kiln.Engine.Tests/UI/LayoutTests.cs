/*
 * Checks the layout groups and the content size fitter by building small hierarchies, running a
 * layout pass and comparing the resulting rectangles. Tests of a group call NewGroup first,
 * because Element and Place both work on the group it stores. The pass is either forced through
 * LayoutRebuilder or happens as part of Draw. Expected places are measured from the group's upper
 * left corner with top growing downwards, so they do not depend on where the canvas puts the
 * group.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class LayoutTests : UITest
{
    /// <summary>
    /// Set by NewGroup; Element parents to it and Place measures against it, so it has to exist
    /// before either is called.
    /// </summary>
    private RectTransform group = null!;

    private RectTransform NewGroup<T>(Vector2 size)
        where T : LayoutGroup
    {
        group = ControlFactory.CreateRect("Group", NewCanvas().transform, size);
        group.gameObject.AddComponent<T>();
        return group;
    }

    /// <summary>
    /// The child starts at 10 × 10, so a size other than that in a result comes from the layout. A
    /// default of -1 leaves that property without a say in the layout.
    /// </summary>
    private RectTransform Element(string name, float preferredWidth, float preferredHeight, float flexibleWidth = -1f, float minWidth = -1f)
    {
        var rect = ControlFactory.CreateRect(name, group, new Vector2(10, 10));
        var element = rect.gameObject.AddComponent<LayoutElement>();
        element.preferredWidth = preferredWidth;
        element.preferredHeight = preferredHeight;
        element.flexibleWidth = flexibleWidth;
        element.minWidth = minWidth;
        return rect;
    }

    /// <summary>Left and top of a child inside the group, measured from the group's upper left corner, and its size.</summary>
    private (float left, float top, float width, float height) Place(RectTransform child)
    {
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        var groupCorners = new Vector3[4];
        group.GetWorldCorners(groupCorners);
        // Corner 1 is the upper left one. World y grows upwards, so the child's y is subtracted
        // from the group's to get a positive distance down.
        return (corners[1].X - groupCorners[1].X, groupCorners[1].Y - corners[1].Y, child.rect.width, child.rect.height);
    }

    [Fact]
    public void AHorizontalGroupPlacesChildrenAfterThePaddingWithSpacingAndSharesTheSurplusByFlexibleSize()
    {
        NewGroup<HorizontalLayoutGroup>(new Vector2(300, 60));
        var layout = group.GetComponent<HorizontalLayoutGroup>()!;
        layout.padding = new RectOffset(10, 10, 5, 5);
        layout.spacing = 4;
        layout.childForceExpandWidth = false;
        var a = Element("A", 50, 20);
        var b = Element("B", 70, 20, flexibleWidth: 1);
        var c = Element("C", 30, 20, flexibleWidth: 3);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // Width 300 less 20 padding, 8 for two gaps and 150 preferred leaves 122. B takes a
        // quarter (30.5) and C three quarters (91.5), by their flexible widths of 1 and 3; A has
        // none and stays at 50.
        var surplus = 300 - 20 - 8 - 150f;
        // The height is 60 less 10 padding, not the preferred 20, because only the forced
        // expansion of the width was turned off.
        Assert.Equal((10f, 5f, 50f, 50f), Place(a));
        Assert.Equal((64f, 5f, 70 + (surplus / 4), 50f), Place(b));
        Assert.Equal((64f + 70 + (surplus / 4) + 4, 5f, 30 + (surplus * 3 / 4), 50f), Place(c));
    }

    [Fact]
    public void ChildrenShrinkFromPreferredTowardsMinimumWhenSpaceIsShort()
    {
        NewGroup<HorizontalLayoutGroup>(new Vector2(150, 40));
        group.GetComponent<HorizontalLayoutGroup>()!.childForceExpandWidth = false;
        var a = Element("A", 100, 10, minWidth: 50);
        var b = Element("B", 100, 10, minWidth: 50);

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The preferred widths add up to 200 and the minimums to 100, so 150 lies halfway and each
        // child gets 50 + 0.5 × 50 = 75. B therefore starts at 75.
        Assert.Equal(75f, Place(a).width);
        Assert.Equal(75f, Place(b).left);
    }

    [Fact]
    public void AVerticalGroupWithoutSizeControlKeepsChildSizesAndAlignsThem()
    {
        NewGroup<VerticalLayoutGroup>(new Vector2(200, 200));
        var layout = group.GetComponent<VerticalLayoutGroup>()!;
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childForceExpandWidth = layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.LowerCenter;
        layout.spacing = 10;
        var a = ControlFactory.CreateRect("A", group, new Vector2(40, 30));
        var b = ControlFactory.CreateRect("B", group, new Vector2(60, 50));

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        // The children and the gap take 30 + 10 + 50 = 90, so lower alignment starts them at 200 -
        // 90 = 110 and B follows at 110 + 30 + 10 = 150. Each is centred by its own width: (200 -
        // 40) / 2 = 80 and (200 - 60) / 2 = 70.
        Assert.Equal((80f, 110f, 40f, 30f), Place(a));
        Assert.Equal((70f, 150f, 60f, 50f), Place(b));
    }

    /// <summary>
    /// A step is 30 across (20 + 10) and 25 down (20 + 5), and four cells in two columns make two
    /// rows. From the upper right the second cell moves left to column 0; from the lower left it
    /// sits in the bottom row, 25 below the top of the block.
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 2, 30f, 0f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 2, 0f, 25f)]
    [InlineData(GridCorner.UpperRight, GridAxis.Horizontal, 2, 0f, 0f)]
    [InlineData(GridCorner.LowerLeft, GridAxis.Horizontal, 2, 30f, 25f)]
    public void AGridPlacesTheSecondCellByCornerAndAxis(GridCorner corner, GridAxis axis, int columns, float left, float top)
    {
        NewGroup<GridLayoutGroup>(new Vector2(200, 200));
        var grid = group.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(20, 20);
        grid.spacing = new Vector2(10, 5);
        grid.startCorner = corner;
        grid.startAxis = axis;
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = columns;
        var cells = Enumerable.Range(0, 4).Select(i => ControlFactory.CreateRect($"Cell {i}", group, new Vector2(5, 5))).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(group);

        Assert.Equal((left, top, 20f, 20f), Place(cells[1]));
        // Two cells and one gap: 20 + 10 + 20.
        Assert.Equal(50f, grid.preferredWidth);
    }

    [Fact]
    public void AContentSizeFitterSizesAGroupToItsPreferredSizeAndFollowsNewChildrenBeforeTheNextDraw()
    {
        NewGroup<VerticalLayoutGroup>(new Vector2(10, 10));
        group.GetComponent<VerticalLayoutGroup>()!.padding = new RectOffset(2, 2, 3, 3);
        var fitter = group.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = FitMode.PreferredSize;
        Element("A", 80, 30);
        Draw();
        // The child's 80 × 30 plus padding of 4 across and 6 down.
        Assert.Equal(new Vector2(84, 36), group.rect.size);

        Element("B", 120, 30);
        Draw();

        // The width follows the widest child (120 + 4) and the height the sum of both (60 + 6). No
        // rebuild is requested here: adding the child is enough for the next draw to lay out
        // again.
        Assert.Equal(new Vector2(124, 66), group.rect.size);
    }

    [Fact]
    public void ATextReportsItsPreferredSizeToAFitter()
    {
        var text = ControlFactory.CreateText("Label", NewCanvas().transform, Font, "Hello", new Vector2(10, 10));
        var fitter = text.gameObject.AddComponent<ContentSizeFitter>();
        fitter.horizontalFit = fitter.verticalFit = FitMode.PreferredSize;

        Draw();
        var first = text.rectTransform.rect.size;
        text.text = "Hello, wide world";
        Draw();

        // A width of 0 after the first draw turns the expected comparison into one against 0,
        // which fails for a text that has a width, so the fitter must have acted on both draws.
        Assert.Equal(text.preferredWidth, first.X == 0 ? 0 : text.rectTransform.rect.width);
        Assert.True(text.rectTransform.rect.width > first.X);
        Assert.Equal(MathF.Ceiling(Font.GetMetrics(text.fontSize).lineHeight), first.Y);
    }
}
