/*
 * Narrows a point lookup to the few triangles whose bounding boxes meet the point's cell. The
 * constructor files triangle numbers by cell, and Candidates reads one cell back. A box may meet a
 * cell that its triangle misses, so the caller must still test each candidate, as NavMesh2D.Locate
 * does.
 */
using System.Numerics;

namespace Kiln.Nav;

/// <summary>A uniform grid over the triangles' bounds: each cell lists the triangles whose box meets it.</summary>
internal sealed class TriangleGrid
{
    private static readonly int[] None = [];

    private readonly Vector2 origin;
    private readonly float cellSize;
    private readonly int columns;
    private readonly int rows;
    /// <summary>
    /// Row by row: cell (x, y) is at y * columns + x.
    /// </summary>
    private readonly int[][] cells;

    public TriangleGrid(Vector2[] points, int[] triangles)
    {
        var count = triangles.Length / 3;
        if (count == 0)
        {
            // The empty array makes Candidates return before it uses the unset origin and counts.
            cells = [];
            cellSize = 1;
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var i in triangles)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        var size = max - min;
        // Aims at about one cell per triangle: bounds of 8 by 4 with 8 triangles give sqrt(32 / 8)
        // = 2, so 5 columns and 3 rows. The lower limits keep flat bounds from giving a zero
        // divisor.
        cellSize = MathF.Max(MathF.Sqrt(MathF.Max(size.X * size.Y, 1e-6f) / count), 1e-3f);
        origin = min;
        columns = Math.Max(1, (int)(size.X / cellSize) + 1);
        rows = Math.Max(1, (int)(size.Y / cellSize) + 1);
        var lists = new List<int>?[columns * rows];
        for (var t = 0; t < count; t++)
        {
            var a = points[triangles[3 * t]];
            var b = points[triangles[(3 * t) + 1]];
            var c = points[triangles[(3 * t) + 2]];
            var (x0, y0) = Cell(Vector2.Min(a, Vector2.Min(b, c)));
            var (x1, y1) = Cell(Vector2.Max(a, Vector2.Max(b, c)));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                    (lists[(y * columns) + x] ??= []).Add(t);
            }
        }
        cells = lists.Select(l => l is null ? None : l.ToArray()).ToArray();
    }

    /// <summary>
    /// Numbers come in ascending order, so on a shared edge Locate settles on the lowest one that
    /// passes.
    /// </summary>
    public ReadOnlySpan<int> Candidates(Vector2 p)
    {
        if (cells.Length == 0 || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            return None;
        // Floor, since a cast rounds towards zero and would take -1.5 for -1, which the step below
        // still accepts.
        var x = (int)MathF.Floor((p.X - origin.X) / cellSize);
        var y = (int)MathF.Floor((p.Y - origin.Y) / cellSize);
        // A point just outside the grid may still lie on an edge within tolerance.
        x = x == -1 ? 0 : x == columns ? columns - 1 : x;
        y = y == -1 ? 0 : y == rows ? rows - 1 : y;
        return x < 0 || y < 0 || x >= columns || y >= rows ? None : cells[(y * columns) + x];
    }

    private (int, int) Cell(Vector2 p) =>
        (Math.Clamp((int)((p.X - origin.X) / cellSize), 0, columns - 1), Math.Clamp((int)((p.Y - origin.Y) / cellSize), 0, rows - 1));
}
