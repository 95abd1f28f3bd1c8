/*
 * Checks that 2D and 3D collider shapes survive being copied, either by cloning the object or by
 * writing it to a document and reading it back. Build makes a hero with five colliders of its own
 * or on children plus a hole, and Describe turns those shapes into one string. The test compares
 * that string before and after the copy, then moves the copy and queries the 2D world. This shows
 * that the copied colliders are live in the queries and not just equal in their data.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Tests.Assets.Bundles;

namespace Kiln.Engine.Tests.Physics;

/// <summary>Colliders keep their shapes through a clone and a written document, and the copies are found by queries.</summary>
[Collection("Bundles")]
public sealed class ColliderDocumentTests : EngineTest
{
    private static readonly Vector2[] Triangle = [new(0, 0), new(6, 0), new(0, 6)];

    private static GameObject Build()
    {
        var root = new GameObject("Hero");
        root.transform.position = new Vector3(100, 0, 0);
        var box = root.AddComponent<BoxCollider>();
        (box.center, box.size) = (new Vector3(0, 1, 0), new Vector3(2, 3, 4));
        var sphere = root.AddComponent<SphereCollider>();
        (sphere.center, sphere.radius) = (new Vector3(0, 0, 5), 1.5f);
        var capsule = root.AddComponent<CapsuleCollider>();
        (capsule.radius, capsule.height, capsule.direction) = (0.25f, 3f, 2);
        var box2D = root.AddComponent<BoxCollider2D>();
        (box2D.size, box2D.offset) = (new Vector2(3, 1), new Vector2(0, -4));
        var outline = new GameObject("Outline");
        outline.transform.SetParent(root.transform, false);
        outline.AddComponent<PolygonCollider2D>().points = Triangle;
        var hole = new GameObject("Hole");
        hole.transform.SetParent(outline.transform, false);
        // The hole lies wholly inside the outline's triangle, so a query there tells a kept isHole
        // flag from a lost one.
        var holeShape = hole.AddComponent<PolygonCollider2D>();
        (holeShape.points, holeShape.isHole) = ([new(1, 1), new(2, 1), new(1, 2)], true);
        return root;
    }

    /// <summary>
    /// Finds the children by name and level, so a copy that loses the hierarchy fails here as well
    /// as one that loses a value.
    /// </summary>
    private static string Describe(GameObject root)
    {
        var box = root.GetComponent<BoxCollider>()!;
        var sphere = root.GetComponent<SphereCollider>()!;
        var capsule = root.GetComponent<CapsuleCollider>()!;
        var box2D = root.GetComponent<BoxCollider2D>()!;
        var outline = root.transform.Find("Outline")!.GetComponent<PolygonCollider2D>()!;
        var hole = outline.transform.Find("Hole")!.GetComponent<PolygonCollider2D>()!;
        return string.Join(" | ",
            $"{box.center} {box.size}", $"{sphere.center} {sphere.radius}", $"{capsule.radius} {capsule.height} {capsule.direction}",
            $"{box2D.size} {box2D.offset}", string.Join(",", outline.points), $"{hole.isHole} {string.Join(",", hole.points)}");
    }

    [Theory]
    [InlineData("clone")]
    [InlineData("document")]
    public void TheShapesSurviveAndTheCopyIsHitAtItsPlace(string way)
    {
        var source = Build();
        // Taken now because the source is destroyed before the comparison.
        var expected = Describe(source);

        var copy = way == "clone" ? EngineObject.Instantiate(source) : TestBundle.ThroughDocument(source, "hero.ubos");
        // With the source gone, a query hit can only come from the copy.
        EngineObject.DestroyImmediate(source);
        copy.transform.position = new Vector3(-100, 0, 0);

        Assert.Equal(expected, Describe(copy));
        var outline = copy.transform.Find("Outline")!.GetComponent<PolygonCollider2D>()!;
        // Relative to the copy this is (0.5, 4): inside the triangle, as 0.5 + 4 is below 6, and
        // left of the hole, which starts at x = 1.
        Assert.Same(outline, Physics2D.OverlapPoint(new Vector2(-99.5f, 4f)));
        // Relative to the copy this is (1.2, 1.2), inside the hole's triangle, so the outline must
        // not answer.
        Assert.Null(Physics2D.OverlapPoint(new Vector2(-98.8f, 1.2f)));
        Assert.Same(copy.GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(-100f, -4f)));
    }
}
