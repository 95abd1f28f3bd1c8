/*
 * Checks a pager that divides a scroll view's content into pages and scrolls to one, at once with
 * SetPage or animated with ToPage, Next and Prev. The constructor lays out the cells, adds the
 * pager and runs a frame; the tests then read the scroll position and the recorded callbacks. The
 * view is 300 wide and the content 900, so 600 can be scrolled, and a page centred at x gives the
 * position (x - 150) / 600: 0.5 for page 1 and 500 / 600 for page 2.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Widgets;

/// <summary>
/// A horizontal scroll view of 300 × 200 whose content holds a template and 13 cells of 100 × 100, laid out in pages
/// of 2 rows × 3 columns side by side: page p's middle is at x = 300p + 150 (page 2 holds one cell, at x 650).
/// </summary>
public sealed class UIScrollRectPageTests : FrameworkTest
{
    private readonly ScrollRect scroll;
    private readonly UIScrollRectPage pager;
    private readonly List<int> changes = [];

    public UIScrollRectPageTests()
    {
        var canvas = ControlFactory.CreateCanvas("Canvas");
        scroll = ControlFactory.CreateScrollView("Pages", canvas.transform, new Vector2(300, 200), new Vector2(900, 200));
        scroll.vertical = false;
        ControlFactory.CreateRect("Template", scroll.content, new Vector2(100, 100));
        for (var cell = 0; cell < 13; cell++)
        {
            // Cell 10, for example, is slot 4 of page 1, so column 1 and row 1: x = 300 + 100 + 50
            // = 450 and y = -(100 + 50) = -150.
            var (page, slot) = (cell / 6, cell % 6);
            var rect = ControlFactory.CreateRect($"Cell {cell}", scroll.content, new Vector2(100, 100));
            rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
            rect.anchoredPosition = new Vector2((page * 300) + (slot % 3 * 100) + 50, -((slot / 3 * 100) + 50));
        }
        pager = scroll.gameObject.AddComponent<UIScrollRectPage>();
        pager.row = 2;
        pager.col = 3;
        // Records the page as it reads inside the callback, so the lists also show that current is
        // updated before the call.
        pager.onChange = () => changes.Add(pager.current);
        Step();
    }

    private float Position => scroll.horizontalNormalizedPosition;

    [Fact]
    public void ThirteenCellsMakeThreePagesAndToPageClampsToTheLast()
    {
        Assert.Equal((13, 3, 6), (pager.cellCount, pager.count, pager.size));
        // Child 0 is the template, so child 7 is cell 6, the first on page 1, and child 13 is cell
        // 12. The template and a transform outside the content both give page 0.
        Assert.Equal(1, pager.CellToPage(scroll.content!.GetChild(7)));
        Assert.Equal(0, pager.CellToPage(scroll.content.GetChild(0)));
        Assert.Equal(2, pager.CellToPage(scroll.content.GetChild(13)));
        Assert.Equal(0, pager.CellToPage(scroll.transform));
        Assert.Equal(new Vector2(450, -100), pager.GetPageCenter(1));
        Assert.Equal(new Vector2(650, -50), pager.GetPageCenter(2));
        Assert.True(pager.isHead);

        pager.SetPage(5);
        Assert.Equal((2, true, false), (pager.current, pager.isTail, pager.isHead));
        Assert.Equal(500f / 600f, Position, 4);
        pager.SetPageByCell(scroll.content.GetChild(7));
        Assert.Equal((1, 0.5f), (pager.current, Position));
        pager.SetPage(-3);
        Assert.Equal((0, 0f), (pager.current, Position));
        Assert.Equal([2, 1, 0], changes);
    }

    [Fact]
    public void ToPageAnimatesOnTheManualClockAndCallsBackAtOnce()
    {
        pager.ToPage(1);
        // The callback has run before any frame, while the content has not moved yet.
        Assert.Equal([1], changes);
        Assert.Equal(0f, Position);
        Step(0.15f);
        Assert.InRange(Position, 0.1f, 0.4f);
        Step(0.2f);
        Assert.Equal(0.5f, Position, 4);

        // A page change replaces the one still running.
        pager.animTime = 1f;
        // A one-second move to page 2, cut off halfway by Prev. The 1.1 seconds after that let the
        // second move finish; 0.5 rather than 500 / 600 shows that the first no longer has a say.
        pager.Next();
        Step(0.5f);
        pager.Prev();
        Step(0.5f);
        Step(0.6f);
        Assert.Equal(0.5f, Position, 4);
        Assert.Equal([1, 2, 1], changes);
    }

    [Fact]
    public void NextOnTheLastPageRunsTheAnimationAgainAndCallsBack()
    {
        pager.SetPage(2);
        // Takes the content away from the current page, so that the repeated move to page 2 can be
        // seen.
        scroll.horizontalNormalizedPosition = 0f;
        changes.Clear();
        pager.Next();
        Assert.Equal((2, true), (pager.current, pager.isTail));
        Step(0.5f);
        Step(0.1f);
        Assert.Equal(500f / 600f, Position, 4);
        Assert.Equal([2], changes);
    }

    [Fact]
    public void RowsAndColumnsBelowOneActAsOneAndNoPageKeepsTheContentStill()
    {
        pager.row = 0;
        pager.col = -2;
        // One cell to a page makes 13 pages.
        Assert.Equal((1, 1, 13), (pager.row, pager.col, pager.count));

        // More than the content's 14 children, so no cells are left. The three page calls still
        // call back, with page 0, but must not move the content.
        pager.ignore = 20;
        scroll.horizontalNormalizedPosition = 0.25f;
        pager.ToPage(1);
        pager.SetPage(2);
        pager.Next();
        Step(0.5f);
        Assert.Equal((0, 0, 0, 0), (pager.cellCount, pager.count, pager.current, pager.CellToPage(scroll.content!.GetChild(13))));
        Assert.Equal(0.25f, Position, 4);
        Assert.Equal([0, 0, 0], changes);
    }
}
