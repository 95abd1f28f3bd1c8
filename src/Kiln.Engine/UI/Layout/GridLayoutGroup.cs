/*
 * Arranges children in equal cells and reports the space the grid needs. The horizontal
 * calculation gathers the children and derives column counts; the vertical one derives the rows,
 * which for a flexible grid depend on the width set in between. SetCellsAlongAxis then sizes the
 * cells in pass 0 and, in pass 1, counts columns and rows, aligns the occupied block and positions
 * the children on both axes. This relies on LayoutRebuilder's order: horizontal input, horizontal
 * layout, vertical input, vertical layout.
 */
using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>Places its children in a grid of equal cells, from <see cref="startCorner"/>, filling <see cref="startAxis"/> first.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 cell = new(100f, 100f);
    private Vector2 gap;
    private GridCorner corner;
    private GridAxis axis;
    private GridConstraint constraintValue;
    private int count = 2;

    public Vector2 cellSize
    {
        get => cell;
        set => SetProperty(ref cell, value);
    }

    public Vector2 spacing
    {
        get => gap;
        set => SetProperty(ref gap, value);
    }

    public GridCorner startCorner
    {
        get => corner;
        set => SetProperty(ref corner, value);
    }

    public GridAxis startAxis
    {
        get => axis;
        set => SetProperty(ref axis, value);
    }

    public GridConstraint constraint
    {
        get => constraintValue;
        set => SetProperty(ref constraintValue, value);
    }

    public int constraintCount
    {
        get => count;
        // At least 1, because the row and column counts divide by it.
        set => SetProperty(ref count, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Refills rectChildren, which the count below and the later passes read, so it has to come
        // first.
        base.CalculateLayoutInputHorizontal();
        int minColumns;
        int preferredColumns;
        var children = rectChildren.Count;
        switch (constraintValue)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = count;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up: 7 children in 3 rows need 3 columns. Taking off 0.001 keeps a float
                // error in an exact quotient from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling((children / (float)count) - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children give a root of about 3.16, so 4
                // columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(children));
                break;
        }
        // Each column brings a gap and the last gap is taken off: 3 columns of 100 with gap 10
        // need 330 - 10 = 320 plus padding. Flexible -1 means "not given".
        SetLayoutInputForAxis(
            padding.horizontal + ((cell.X + gap.X) * minColumns) - gap.X,
            padding.horizontal + ((cell.X + gap.X) * preferredColumns) - gap.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        var children = rectChildren.Count;
        switch (constraintValue)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling((children / (float)count) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = count;
                break;
            default:
                // Reads the width that the horizontal layout pass has already settled.
                var columns = CellsThatFit(rectTransform.rect.width, padding.horizontal, cell.X, gap.X);
                minRows = (int)MathF.Ceiling(children / (float)columns);
                break;
        }
        var space = padding.vertical + ((cell.Y + gap.Y) * minRows) - gap.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    /// <summary>
    /// The size gets one extra gap because the last cell needs none: 320 wide, no padding, cell 100
    /// and gap 10 give 330 / 110 = 3. A step of 0 or less would break the division, so it counts as
    /// unlimited; otherwise at least one cell fits.
    /// </summary>
    private static int CellsThatFit(float size, int paddingSize, float cellSize, float spacingSize) =>
        cellSize + spacingSize <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - paddingSize + spacingSize + 0.001f) / (cellSize + spacingSize)));

    // The horizontal pass sizes the cells; the vertical pass, when both sizes are known, places them.
    private void SetCellsAlongAxis(int pass)
    {
        var children = rectChildren;
        if (pass == 0)
        {
            foreach (var child in children)
            {
                child.anchorMin = new Vector2(0f, 1f);
                child.anchorMax = new Vector2(0f, 1f);
                child.sizeDelta = cell;
            }
            return;
        }
        var rect = rectTransform.rect;
        int cellsX;
        int cellsY;
        switch (constraintValue)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = count;
                // Integer division rounded up: 7 children in 3 columns give 2 + 1 = 3 rows.
                cellsY = children.Count > cellsX ? (children.Count / cellsX) + (children.Count % cellsX > 0 ? 1 : 0) : 1;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = count;
                cellsX = children.Count > cellsY ? (children.Count / cellsY) + (children.Count % cellsY > 0 ? 1 : 0) : 1;
                break;
            default:
                cellsX = CellsThatFit(rect.width, padding.horizontal, cell.X, gap.X);
                cellsY = CellsThatFit(rect.height, padding.vertical, cell.Y, gap.Y);
                break;
        }
        // The remainder picks the horizontal side and the quotient the vertical one; a 1 mirrors
        // that direction below.
        var cornerX = (int)corner % 2;
        var cornerY = (int)corner / 2;
        int perMainAxis;
        int actualX;
        int actualY;
        // Never 0, since Math.Clamp throws when its upper bound is below its lower bound of 1.
        var total = Math.Max(1, children.Count);
        if (axis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // Only occupied columns and rows count towards alignment: 2 children where 5 columns
            // fit make a block 2 wide and 1 high.
            actualX = Math.Clamp(cellsX, 1, total);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(total / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, total);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(total / (float)perMainAxis));
        }
        // Padding is left out here because GetStartOffset adds it.
        var required = new Vector2((actualX * cell.X) + ((actualX - 1) * gap.X), (actualY * cell.Y) + ((actualY - 1) * gap.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < children.Count; i++)
        {
            int x;
            int y;
            if (axis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            if (cornerX == 1)
            {
                // Counts from the far side of the occupied block: with 3 columns, column 0 becomes
                // 2.
                x = actualX - 1 - x;
            }
            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }
            SetChildAlongAxis(children[i], 0, start.X + ((cell.X + gap.X) * x), cell.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((cell.Y + gap.Y) * y), cell.Y);
        }
    }
}
