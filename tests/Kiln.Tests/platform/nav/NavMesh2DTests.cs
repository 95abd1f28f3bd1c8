using System.Numerics;
using Kiln.Nav;

namespace Kiln.Tests.Platform.Nav;

/// <summary>The navigation library on hand-checked layouts: a room with a pillar, a U-shaped hall, a field of holes.</summary>
public class NavMesh2DTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [V(x0, y0), V(x1, y0), V(x1, y1), V(x0, y1)];

    // A 10 by 10 room with a 2 by 2 pillar in its middle.
    private static NavMesh2D Room() => new(Box(0, 0, 10, 10), [Box(4, 4, 6, 6)]);

    // A hall shaped like a U: the gap between its arms runs from y 3 up to the top.
    private static readonly Vector2[] UHall = [V(0, 0), V(10, 0), V(10, 10), V(7, 10), V(7, 3), V(3, 3), V(3, 10), V(0, 10)];

    public static TheoryData<string, Vector2, Vector2, Vector2[]> Routes => new()
    {
        { "room: straight below the pillar", V(1, 2), V(9, 2), [V(1, 2), V(9, 2)] },
        { "room: over the pillar's top corners", V(1, 5.5f), V(9, 5.5f), [V(1, 5.5f), V(4, 6), V(6, 6), V(9, 5.5f)] },
        { "room: up the pillar's nearer side", V(5, 1), V(5.5f, 9), [V(5, 1), V(6, 4), V(6, 6), V(5.5f, 9)] },
        { "hall: down and round both inner corners", V(1, 9), V(9, 9), [V(1, 9), V(3, 3), V(7, 3), V(9, 9)] },
        { "hall: round one inner corner", V(1, 9), V(9, 1), [V(1, 9), V(3, 3), V(9, 1)] },
        { "hall: same triangle", V(1, 1), V(1.5f, 1.5f), [V(1, 1), V(1.5f, 1.5f)] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void PathsFollowTheHandCheckedRoutes(string layout, Vector2 start, Vector2 end, Vector2[] route)
    {
        var mesh = layout.StartsWith("room", StringComparison.Ordinal) ? Room() : new NavMesh2D(UHall, []);
        var path = new List<Vector2>();
        Assert.True(mesh.FindPath(start, end, path), layout);
        Assert.Equal(route.Length, path.Count);
        for (var i = 0; i < route.Length; i++)
            Assert.True(Vector2.Distance(route[i], path[i]) < 1e-4f, $"{layout}: waypoint {i} is {path[i]}, not {route[i]}");
    }

    [Theory]
    [InlineData(1, 1, 5, 5)] // the end inside the pillar
    [InlineData(5, 5, 1, 1)] // the start inside the pillar
    [InlineData(1, 1, 11, 5)] // the end outside the room
    [InlineData(float.NaN, 1, 2, 2)]
    public void NoPathLeadsIntoAHoleOrOutOfTheArea(float sx, float sy, float ex, float ey)
    {
        var path = new List<Vector2> { V(7, 7) };
        Assert.False(Room().FindPath(V(sx, sy), V(ex, ey), path));
        Assert.Empty(path);
    }

    [Theory]
    [InlineData(1, 5, 9, 5, false)] // through the pillar
    [InlineData(1, 6, 9, 6, true)] // along the pillar's top edge
    [InlineData(3, 3, 7, 7, false)] // through the pillar's corners, across its inside
    [InlineData(2, 8, 4, 6, true)] // up to a corner
    [InlineData(0, 0, 10, 0, true)] // along the outline
    [InlineData(1, 1, 11, 1, false)] // out of the room
    public void LineOfSightInTheRoom(float ax, float ay, float bx, float by, bool clear) =>
        Assert.Equal(clear, Room().LineOfSight(V(ax, ay), V(bx, by)));

    [Theory]
    [InlineData(1, 9, 9, 9, false)] // across the gap between the arms
    [InlineData(1, 1, 9, 1, true)]
    [InlineData(1, 9, 3, 3, true)]
    public void LineOfSightInTheHall(float ax, float ay, float bx, float by, bool clear) =>
        Assert.Equal(clear, new NavMesh2D(UHall, []).LineOfSight(V(ax, ay), V(bx, by)));

    [Theory]
    [InlineData(5, 5.8f, 5, 6)] // inside the pillar: its nearest edge
    [InlineData(12, 5, 10, 5)] // outside the room
    [InlineData(-1, -1, 0, 0)]
    [InlineData(2, 2, 2, 0)] // inside: the nearest edge all the same
    public void TheClosestEdgePointIsOnTheNearestBoundaryEdge(float x, float y, float ex, float ey) =>
        Assert.Equal(V(ex, ey), Room().ClosestEdgePoint(V(x, y)));

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(4, 5, true)] // on the pillar's edge
    [InlineData(0, 10, true)] // a corner of the room
    [InlineData(10.01f, 5, false)]
    [InlineData(5, 8, false)] // in the hall's gap
    public void ValidPointsAreTheAreaWithItsEdges(float x, float y, bool valid)
    {
        var mesh = y == 8 ? new NavMesh2D(UHall, []) : Room();
        Assert.Equal(valid, mesh.IsValid(V(x, y)));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    [InlineData(200)]
    public void TheTrianglesCoverTheAreaAndNoHole(int holes)
    {
        var side = (int)MathF.Ceiling(MathF.Sqrt(holes));
        var outline = new List<Vector2>();
        // A jagged outline: concave notches along the bottom edge.
        var width = side * 4f;
        for (var i = 0; i < side; i++)
        {
            outline.Add(V(i * 4, 0));
            outline.Add(V((i * 4) + 2, 1.5f));
        }
        outline.AddRange([V(width, 0), V(width, width + 2), V(0, width + 2)]);
        var holeList = new List<IReadOnlyList<Vector2>>();
        for (var h = 0; h < holes; h++)
        {
            float x = ((h % side) * 4) + 1.5f, y = ((h / side) * 4) + 3;
            // Diamonds and squares, wound either way.
            holeList.Add(h % 2 == 0 ? Box(x, y, x + 1, y + 1) : [V(x + 0.5f, y), V(x, y + 0.5f), V(x + 0.5f, y + 1), V(x + 1, y + 0.5f)]);
        }
        var mesh = new NavMesh2D(outline, holeList);
        var area = 0.0;
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = mesh.Triangle(t);
            var twice = NavMesh2D.Cross(b - a, c - a);
            Assert.True(twice > 0, $"triangle {t} is not counter-clockwise");
            area += twice / 2;
        }
        var expected = (width * (width + 2)) - (side * 4 * 1.5 / 2) - holeList.Sum(h => h.Count == 4 && h[0].Y == h[1].Y ? 1.0 : 0.5);
        Assert.Equal(expected, area, 2);
        var path = new List<Vector2>();
        Assert.True(mesh.FindPath(V(0.5f, 2), V(width - 0.5f, width + 1.5f), path));
        for (var i = 0; i + 1 < path.Count; i++)
            Assert.True(mesh.LineOfSight(path[i], path[i + 1]), $"leg {i} of the path leaves the area");
    }
}
