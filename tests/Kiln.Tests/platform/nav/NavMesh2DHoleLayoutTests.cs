/*
 * Checks `NavMesh2D` on areas with several holes by measuring the mesh, so that no particular
 * triangulation is demanded. The triangles' signed areas must add up to the outline's area less
 * the holes', which `Area` works out separately. The named layouts also test each triangle's
 * centroid with `Inside`, since an overlap and a gap could cancel out in the sum, and then follow
 * one path. The seeded test repeats the area check alone on 4000 generated fields.
 */
using System.Numerics;
using Kiln.Nav;

namespace Kiln.Tests.Platform.Nav;

/// <summary>Several holes whose joins to the outline pass near or across each other: the mesh must still cover the area.</summary>
public class NavMesh2DHoleLayoutTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [V(x0, y0), V(x1, y0), V(x1, y1), V(x0, y1)];

    /// <summary>
    /// `r` is half the diagonal, so the area is 2r²: a diamond with r 1 covers 2.
    /// </summary>
    private static Vector2[] Diamond(float cx, float cy, float r) => [V(cx, cy - r), V(cx + r, cy), V(cx, cy + r), V(cx - r, cy)];

    /// <summary>
    /// Hole i spans x from 1 + 2i to 2 + 2i, with gaps of one unit between holes. The last of 19
    /// ends at 38, inside an outline 40 wide.
    /// </summary>
    private static IReadOnlyList<Vector2>[] Row(int count, float y0, float y1) =>
        [.. Enumerable.Range(0, count).Select(i => (IReadOnlyList<Vector2>)Box(1 + (i * 2), y0, 2 + (i * 2), y1))];

    // Outline, holes, and two free points a path must join.
    public static TheoryData<string, Vector2[], IReadOnlyList<Vector2>[], Vector2, Vector2> Layouts => new()
    {
        { "meadow: pond and rock", Box(0, 0, 24, 14), [Box(9, 5.5f, 12, 8.5f), Box(16, 3, 18, 7)], V(8, 5), V(20, 5) },
        { "meadow: rock listed first", Box(0, 0, 24, 14), [Box(16, 3, 18, 7), Box(9, 5.5f, 12, 8.5f)], V(1, 13), V(23, 1) },
        { "a tall hole between a far one and the left wall", Box(0, 0, 20, 10), [Box(12, 4, 14, 6), Box(4, 1, 6, 9)], V(1, 5), V(19, 5) },
        { "a hole's corner on the join of another", Box(0, 0, 20, 10), [Box(4, 2, 6, 5), Box(12, 5, 14, 8)], V(1, 9), V(19, 1) },
        { "holes on one level", Box(0, 0, 20, 10), [Box(12, 4, 14, 6), Box(8, 4, 10, 6), Box(4, 4, 6, 6)], V(1, 5), V(19, 5) },
        { "diamonds on one level", Box(0, 0, 20, 10), [Diamond(15, 5, 1), Diamond(5, 5, 1), Diamond(10, 5, 1)], V(1, 5), V(19, 5) },
        { "a staircase", Box(0, 0, 20, 12), [Box(14, 1, 16, 4), Box(10, 3, 12, 6), Box(6, 5, 8, 8), Box(2, 7, 4, 10)], V(1, 1), V(19, 11) },
        { "a hole in a notch's shadow", [V(0, 0), V(20, 0), V(20, 10), V(0, 10), V(0, 6), V(5, 5), V(0, 4)], [Box(8, 4, 10, 6), Box(14, 3, 16, 7)], V(1, 1), V(19, 9) },
        // Later holes level with a corner that earlier joins share: the ray meets several copies of one point.
        {
            "level with a shared corner", Box(0, 0, 20, 20),
            [Box(13, 15, 15, 17), Box(15, 7, 17, 9), Box(7, 11, 10, 12), [V(2.5f, 5), V(3, 6), V(2.5f, 7), V(2, 6)], Box(6, 13, 9, 15)], V(1, 1), V(19, 19)
        },
        {
            "level with a shared corner, diamonds", Box(0, 0, 20, 20),
            [Box(9, 5, 10, 8), Diamond(1.5f, 2.5f, 0.5f), Diamond(10.5f, 1.5f, 0.5f), Box(6, 6, 8, 7), Box(17, 3, 19, 6)], V(0.5f, 19), V(19, 0.5f)
        },
        { "many holes in a row", Box(0, 0, 40, 6), Row(19, 2, 4), V(0.5f, 3), V(39.5f, 3) },
        { "many holes in a row, right to left", Box(0, 0, 40, 6), [.. Row(19, 2, 4).Reverse()], V(0.5f, 1), V(39.5f, 5) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheTrianglesCoverTheOutlineLessTheHoles(string layout, Vector2[] outline, IReadOnlyList<Vector2>[] holes, Vector2 start, Vector2 end)
    {
        var mesh = new NavMesh2D(outline, holes);
        var area = 0.0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = mesh.Triangle(t);
            // The centroid lies strictly inside its triangle, so the tests below do not hinge on a
            // point shared with a neighbour's edge.
            var centroid = (a + b + c) / 3;
            Assert.True(Inside(outline, centroid), $"{layout}: triangle {t} lies outside the outline");
            Assert.False(holes.Any(h => Inside(h, centroid)), $"{layout}: triangle {t} lies in a hole");
            // The cross product of two sides is twice the signed area. A clockwise triangle would
            // count as negative and make the sum fall short.
            area += NavMesh2D.Cross(b - a, c - a) / 2;
        }
        // For the meadow this is 24 × 14 = 336, less 9 for the pond and 8 for the rock: 319,
        // compared to three decimals.
        Assert.Equal(Area(outline) - holes.Sum(Area), area, 3);
        // The mean of the corners is inside the hole because the holes in these layouts are
        // convex.
        foreach (var hole in holes)
            Assert.False(mesh.IsValid(hole.Aggregate(Vector2.Zero, (s, p) => s + p) / hole.Count), $"{layout}: a hole's middle is walkable");
        var path = new List<Vector2>();
        Assert.True(mesh.FindPath(start, end, path), $"{layout}: no path");
        for (var i = 0; i + 1 < path.Count; i++)
            Assert.True(mesh.LineOfSight(path[i], path[i + 1]), $"{layout}: leg {i} of the path leaves the area");
    }

    [Fact]
    public void SeededFieldsOfBoxesAndDiamondsAreCoveredExactly()
    {
        // Small holes on a whole-unit lattice, apart from each other: rays and joins often meet corners exactly.
        var random = new Random(11);
        var outline = Box(0, 0, 20, 20);
        for (var round = 0; round < 4000; round++)
        {
            var holes = new List<IReadOnlyList<Vector2>>();
            var boxes = new List<(float X0, float Y0, float X1, float Y1)>();
            // The upper bound is exclusive: 2 to 15 holes. A crowded field may end with fewer when
            // the 200 tries run out.
            var wanted = random.Next(2, 16);
            for (var tries = 0; tries < 200 && holes.Count < wanted; tries++)
            {
                float x0 = random.Next(1, 18), y0 = random.Next(1, 18);
                float x1 = x0 + random.Next(1, 4), y1 = y0 + random.Next(1, 4);
                // Boxes keep at least one unit from the outline, and the `<=` comparisons reject
                // boxes that merely touch. Beside a box from 3 to 5 on the same level, one
                // starting at 5 is refused and one starting at 6 is taken.
                if (x1 > 19 || y1 > 19 || boxes.Any(b => x0 <= b.X1 && b.X0 <= x1 && y0 <= b.Y1 && b.Y0 <= y1))
                    continue;
                boxes.Add((x0, y0, x1, y1));
                float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2;
                // About one hole in three becomes the diamond through the midpoints of the box's
                // sides. It stays within the box, so the spacing still holds.
                holes.Add(random.Next(3) == 0 ? [V(cx, y0), V(x1, cy), V(cx, y1), V(x0, cy)] : Box(x0, y0, x1, y1));
            }
            var mesh = new NavMesh2D(outline, holes);
            var area = 0.0;
            for (var t = 0; t < mesh.TriangleCount; t++)
            {
                var (a, b, c) = mesh.Triangle(t);
                area += NavMesh2D.Cross(b - a, c - a) / 2;
            }
            var expected = Area(outline) - holes.Sum(Area);
            Assert.True(Math.Abs(area - expected) < 1e-3, $"round {round}: area {area}, not {expected}, holes {string.Join(" | ", holes.Select(h => string.Join(" ", h)))}");
        }
    }

    /// <summary>
    /// Shoelace sum over the ring, with `j` starting at the last corner so that the closing edge
    /// counts. The absolute value makes the winding irrelevant: a 2 by 1 box sums to 4 or -4 and
    /// gives 2.
    /// </summary>
    private static double Area(IReadOnlyList<Vector2> ring)
    {
        var twice = 0.0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            twice += ((double)ring[j].X * ring[i].Y) - ((double)ring[i].X * ring[j].Y);
        return Math.Abs(twice) / 2;
    }

    /// <summary>
    /// Even-odd test: casts a ray from `p` to the right and flips the result at each edge it
    /// crosses.
    /// </summary>
    private static bool Inside(IReadOnlyList<Vector2> ring, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var (a, b) = (ring[i], ring[j]);
            // The strict `>` on both ends counts a corner at the ray's height for just one side
            // and skips level edges, so the division never has a zero divisor. In a box from 0 to
            // 2, the point (1, 1) crosses the right edge only and is inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
                inside = !inside;
        }
        return inside;
    }
}
