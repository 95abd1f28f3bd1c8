/*
 * Exercises 2D point and ray queries against polygon and box colliders. Most cases build a small
 * scene, ask Physics2D, and compare the answer with geometry worked out by hand; some also ask the
 * collider itself, so that the two ways must agree. The tests change transforms after the
 * colliders exist and query again at once, so a query must see the current placement without a
 * frame being stepped in between.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Engine.Tests.Physics;

public sealed class Physics2DTests : EngineTest
{
    // An L: the square 0..4 without its top-right quarter 2..4 x 2..4 (concave corner at (2, 2)).
    private static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 2), new(2, 2), new(2, 4), new(0, 4)];

    /// <summary>
    /// Parents the object before the collider is added and keeps the local transform, so a child's
    /// points are read in the parent's space while the child stays at its local origin. Setting the
    /// points runs the outline check, which throws on a bad outline.
    /// </summary>
    private static PolygonCollider2D Polygon(string name, Vector2[] points, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }
        var polygon = go.AddComponent<PolygonCollider2D>();
        polygon.points = points;
        return polygon;
    }

    /// <summary>
    /// (3, 3) lies in the missing quarter, so it fails if the shape is treated as its bounding
    /// square or convex hull; (1.9, 3.9) sits just inside the upper arm.
    /// </summary>
    public static TheoryData<float, float, bool> LPoints => new()
    {
        { 1, 1, true }, { 3, 1, true }, { 1, 3, true }, { 3, 3, false }, { 5, 1, false }, { -0.1f, 2, false }, { 1.9f, 3.9f, true },
    };

    [Theory]
    [MemberData(nameof(LPoints))]
    public void PointsInAConcavePolygon(float x, float y, bool inside)
    {
        var polygon = Polygon("L", LShape);
        Assert.Equal(inside, polygon.OverlapPoint(new Vector2(x, y)));
        // The polygon is the only collider in the scene, so the world query must return it or
        // nothing.
        Assert.Equal(inside ? polygon : null, Physics2D.OverlapPoint(new Vector2(x, y)));
    }

    [Fact]
    public void HolesOnChildrenCutThePolygonForPointsAndRays()
    {
        var outer = Polygon("outer", [new(0, 0), new(10, 0), new(10, 10), new(0, 10)]);
        // The hole runs clockwise on purpose: winding does not matter.
        var hole = Polygon("hole", [new(3, 3), new(3, 7), new(7, 7), new(7, 3)], outer.transform);
        hole.isHole = true;
        Assert.Equal(outer, Physics2D.OverlapPoint(new Vector2(1, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 5)));

        // From inside the hole the ray enters the solid area at the hole's edge.
        var hit = Physics2D.Raycast(new Vector2(5, 5), new Vector2(1, 0), 100f);
        Assert.Equal(outer, hit.collider);
        Assert.Equal(2f, hit.distance, 4);
        Assert.Equal(new Vector2(7, 5), hit.point);
        Assert.Equal(new Vector2(-1, 0), hit.normal);
        // The fraction is the distance over the ray's length: 2 / 100.
        Assert.Equal(0.02f, hit.fraction, 4);

        // From the solid area the ray skips the area it starts in, crosses the hole and enters again at its far side.
        hit = Physics2D.Raycast(new Vector2(1, 5), new Vector2(1, 0), 100f);
        // The ray starts at x = 1, leaves the solid at x = 3 and meets it again at x = 7, so the
        // distance is 7 - 1 = 6.
        Assert.Equal(6f, hit.distance, 4);
        Assert.Equal(new Vector2(-1, 0), hit.normal);

        // Moving the hole moves the cut.
        hole.transform.localPosition = new Vector3(-2, 0, 0);
        // The hole now spans x from 1 to 5, so x = 6, which was cut before, is solid and x = 4 is
        // cut.
        Assert.Equal(outer, Physics2D.OverlapPoint(new Vector2(6, 5)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(4, 5)));
    }

    /// <summary>
    /// The pair from (10, 3) pins the length limit: the edge is at x = 2, 8 units away, so 100
    /// reaches it and 7.9 does not. A zero or NaN direction must count as a miss and not throw. The
    /// last ray passes above the L, whose top is at y = 4, and reaches the box's left side at 20 -
    /// 0.5.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, string?, Vector2, Vector2> Rays2D => new()
    {
        // origin, direction, distance, hit, point, normal
        { new(-2, 1), new(1, 0), 100f, "L", new(0, 1), new(-1, 0) },
        { new(3, 10), new(0, -1), 100f, "L", new(3, 2), new(0, 1) },
        { new(10, 3), new(-1, 0), 100f, "L", new(2, 3), new(1, 0) },
        { new(10, 3), new(-1, 0), 7.9f, null, default, default },
        { new(10, 3), Vector2.Zero, 100f, null, default, default },
        { new(10, 3), new(float.NaN, 1), 100f, null, default, default },
        { new(3, 5), new(1, 0), 100f, "box", new(19.5f, 5), new(-1, 0) },
    };

    [Theory]
    [MemberData(nameof(Rays2D))]
    public void RaysIn2D(Vector2 origin, Vector2 direction, float distance, string? expected, Vector2 point, Vector2 normal)
    {
        Polygon("L", LShape);
        var box = new GameObject("box");
        box.transform.position = new Vector3(20, 5, 0);
        box.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var hit = Physics2D.Raycast(origin, direction, distance);
        Assert.Equal(expected, hit.collider?.name);
        // The variant that returns only the collider has to agree with the full cast, misses
        // included.
        Assert.Equal(expected, Physics2D.RaycastCollider(origin, direction, distance)?.name);
        if (expected is not null)
        {
            Assert.True(Vector2.Distance(point, hit.point) < 1e-4f, $"point {hit.point}");
            Assert.True(Vector2.Distance(normal, hit.normal) < 1e-4f, $"normal {hit.normal}");
        }
    }

    /// <summary>
    /// Each row breaks one rule, and the last column is a fragment of the message expected for it.
    /// In the bow tie the first and third edges meet at (1, 1); in the doubling back the second
    /// edge runs over the first.
    /// </summary>
    public static TheoryData<string, Vector2[], string> BadOutlines => new()
    {
        { "two points", [new(0, 0), new(1, 0)], "at least 3 points" },
        { "bow tie", [new(0, 0), new(2, 2), new(2, 0), new(0, 2)], "cross" },
        { "doubling back", [new(0, 0), new(2, 0), new(1, 0), new(1, 1)], "cross" },
        { "repeated point", [new(0, 0), new(1, 0), new(1, 0), new(0, 1)], "the same" },
        { "NaN", [new(0, 0), new(float.NaN, 0), new(0, 1)], "finite" },
    };

    [Theory]
    [MemberData(nameof(BadOutlines))]
    public void BadOutlinesAreRefusedAndTheColliderKeepsItsOutline(string name, Vector2[] points, string reason)
    {
        var polygon = Polygon("poly", LShape);
        var error = Assert.Throws<ArgumentException>(() => polygon.points = points);
        Assert.StartsWith("Failed to set the points of polygon collider 'poly': ", error.Message);
        Assert.Contains(reason, error.Message);
        // A refused outline must leave the old one in force, both in the stored points and in the
        // shape that queries use.
        Assert.Equal(LShape, polygon.points);
        Assert.True(polygon.OverlapPoint(new Vector2(1, 3)), name);
    }

    [Fact]
    public void BoxCollidersFollowRotationScaleAndLayers()
    {
        var go = new GameObject("box") { layer = 3 };
        go.transform.position = new Vector3(5, 5, 0);
        go.transform.eulerAngles = new Vector3(0, 0, 45);
        go.transform.localScale = new Vector3(2, 2, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.offset = new Vector2(0, 0);
        // A 2 x 2 diamond around (5, 5): its corner reaches sqrt(2) out along the axes.
        Assert.Equal(box, Physics2D.OverlapPoint(new Vector2(5, 6.3f)));
        // Off by 0.9 on both axes, this point is inside an unrotated 2 x 2 square but outside the
        // diamond, where the two offsets may add up to sqrt(2) at most.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5.9f, 5.9f)));
        // The same point that hit above misses once the mask clears bit 3, the box's layer.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(5, 6.3f), ~(1 << 3)));
        var hit = Physics2D.Raycast(new Vector2(5, 0), new Vector2(0, 1), 10f, 1 << 3);
        // The ray climbs from y = 0 to the diamond's lowest corner at 5 - sqrt(2), about 3.586.
        Assert.Equal(5f - MathF.Sqrt(2f), hit.distance, 3);
        var other = new GameObject("other").AddComponent<BoxCollider2D>();
        other.transform.position = new Vector3(5, 5, 0);
        // The second box keeps its default size and reaches y = 5.5, so both contain the point.
        // Sorting by name keeps the test from depending on the order of the results.
        Assert.Equal([box, other], Physics2D.OverlapPointAll(new Vector2(5, 5.2f)).OrderBy(c => c.name));
    }
}
