/*
 * Builds a fixed polygon with holes and times how long a navigation mesh takes to be made from it.
 * Make computes the geometry from constants alone, so each call returns the same layout. RunBuilds
 * makes it once outside the timing, keeps the fastest round, and can time the triangulation step
 * separately to show its share of the build.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kiln.Nav;

namespace Kiln.Bench.Platform;

/// <summary>
/// A walkable field with 200 holes (squares and diamonds on a grid) under a notched outline, the layout that
/// bench/scripts/nav-build.mjs builds with earcut; <see cref="RunBuilds"/> times building the navigation mesh.
/// </summary>
public static class NavBuildLayout
{
    public const int Holes = 200;

    public static (Vector2[] Outline, List<IReadOnlyList<Vector2>> Holes) Make()
    {
        // The square root of 200 is about 14.1, so the grid is 15 cells wide and, at 4 units a
        // cell, 60 units across.
        var side = (int)MathF.Ceiling(MathF.Sqrt(Holes));
        var width = side * 4f;
        var outline = new List<Vector2>();
        for (var i = 0; i < side; i++)
        {
            // Each cell adds a corner on y = 0 and a notch tip at y = 1.5, below the first row of
            // holes at y = 3.
            outline.Add(new Vector2(i * 4, 0));
            outline.Add(new Vector2((i * 4) + 2, 1.5f));
        }
        outline.AddRange([new Vector2(width, 0), new Vector2(width, width + 2), new Vector2(0, width + 2)]);
        var holes = new List<IReadOnlyList<Vector2>>();
        for (var h = 0; h < Holes; h++)
        {
            // Hole 16 is in column 1, row 1, so its corner is at (5.5, 7). Each hole fits a 1 x 1
            // square in a cell of 4, so holes never touch. As the side is odd, squares and
            // diamonds alternate down the columns as well as along the rows.
            float x = ((h % side) * 4) + 1.5f, y = ((h / side) * 4) + 3;
            holes.Add(h % 2 == 0
                ? [new(x, y), new(x + 1, y), new(x + 1, y + 1), new(x, y + 1)]
                : [new(x + 0.5f, y), new(x, y + 0.5f), new(x + 0.5f, y + 1), new(x + 1, y + 0.5f)]);
        }
        return ([.. outline], holes);
    }

    /// <summary>Prints the best time of one build, in microseconds, over <paramref name="rounds"/> rounds.</summary>
    public static void RunBuilds(int rounds)
    {
        var (outline, holes) = Make();
        var best = double.MaxValue;
        var triangles = 0;
        for (var r = 0; r < rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            var mesh = new NavMesh2D(outline, holes);
            watch.Stop();
            triangles = mesh.TriangleCount;
            // The minimum drops rounds slowed by first-call compilation or by other work on the
            // machine.
            best = Math.Min(best, watch.Elapsed.TotalMicroseconds);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"kiln build: {best:F1} us, {triangles} triangles"));
        if (Environment.GetEnvironmentVariable("NAV_SPLIT") == "1")
        {
            var all = new List<Vector2>(outline);
            // Each ring is a start index and a point count in the flat list: the outline is (0,
            // 33), the first hole (33, 4), the second (37, 4).
            var rings = new List<(int, int)> { (0, outline.Length) };
            foreach (var hole in holes)
            {
                // Must come before AddRange, while the list's count is still the index where this
                // hole starts.
                rings.Add((all.Count, hole.Count));
                all.AddRange(hole);
            }
            // The coordinates are converted before the rounds, so the copying is not part of the
            // triangulation time.
            var xs = all.Select(p => (double)p.X).ToArray();
            var ys = all.Select(p => (double)p.Y).ToArray();
            var tbest = double.MaxValue;
            for (var r = 0; r < rounds; r++)
            {
                var watch = Stopwatch.StartNew();
                Triangulator.Triangulate(xs, ys, rings);
                tbest = Math.Min(tbest, watch.Elapsed.TotalMicroseconds);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"triangulation alone: {tbest:F1} us"));
        }
    }
}
