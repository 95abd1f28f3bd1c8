/*
 * Tests 3D raycasts against box, sphere and capsule colliders: which one is hit, where, with what
 * normal and at what distance. A table of rays runs over one fixed layout, and further tests cover
 * sorted and limited results, colliders that move, change or vanish, and hits kept after their
 * collider is destroyed. The last test uses a large random scene and takes the nearest result of
 * asking each collider in turn as the truth for the world query. Physics is written with its full
 * name because the bare word would mean this namespace.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Engine.Tests.Physics;

public sealed class RaycastTests : EngineTest
{
    /// <summary>
    /// Layer numbers, not masks: a mask is built as 1 &lt;&lt; Ground, and ~(1 &lt;&lt; Ground)
    /// leaves just that layer out.
    /// </summary>
    private const int Ground = 8;
    private const int Wall = 9;

    // A layout: a unit box at the origin, a sphere of radius 1 at (0, 0, 5), a capsule (radius 0.5, height 3,
    // along Y) at (5, 0, 0), a rotated and scaled wall box at (0, 0, -5) on its own layer.
    private static GameObject Box(string name, Vector3 position, Vector3 size, int layer = 0, Vector3? euler = null, Vector3? scale = null)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.transform.eulerAngles = euler ?? Vector3.Zero;
        go.transform.localScale = scale ?? Vector3.One;
        // The size is in local units, so the world extent is size times scale, turned by the
        // rotation.
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>
    /// The rays in the table are worked out from these positions, so a change here means new
    /// numbers there.
    /// </summary>
    private void Layout()
    {
        Box("box", Vector3.Zero, Vector3.One);
        var sphere = new GameObject("sphere");
        sphere.transform.position = new Vector3(0, 0, 5);
        sphere.AddComponent<SphereCollider>().radius = 1f;
        var capsule = new GameObject("capsule") { layer = Ground };
        capsule.transform.position = new Vector3(5, 0, 0);
        var c = capsule.AddComponent<CapsuleCollider>();
        c.radius = 0.5f;
        c.height = 3f;
        Box("wall", new Vector3(0, 0, -5), new Vector3(1, 1, 1), Wall, new Vector3(0, 90, 0), new Vector3(4, 2, 1));
    }

    /// <summary>
    /// Distances are in world units whatever the direction's length: the (0, -7, 0) ray starts at y
    /// = 3, meets the box's top at 0.5 and reports 2.5. The capsule's height includes its caps, so
    /// height 3 puts the top at y = 1.5. With the capsule masked out, the ray at y = 0.5 runs
    /// exactly along the box's top face and must still hit it. A collider that holds the origin is
    /// skipped, and zero or NaN input is a miss.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, Vector3, Vector3, float> Rays => new()
    {
        // name, origin, direction, max distance, mask, hit object, point, normal, distance
        { "box from -x", new(-5, 0, 0), new(1, 0, 0), 100f, Kiln.Engine.Physics.Physics.AllLayers, "box", new(-0.5f, 0, 0), new(-1, 0, 0), 4.5f },
        { "box from above, unnormalised direction", new(0, 3, 0), new(0, -7, 0), 100f, -1, "box", new(0, 0.5f, 0), new(0, 1, 0), 2.5f },
        { "sphere nearest of box and sphere", new(0, 0, 10), new(0, 0, -1), 100f, -1, "sphere", new(0, 0, 6), new(0, 0, 1), 4f },
        { "too short", new(0, 0, 10), new(0, 0, -1), 3.9f, -1, null, default, default, 0f },
        { "capsule cap", new(5, 5, 0), new(0, -1, 0), 100f, -1, "capsule", new(5, 1.5f, 0), new(0, 1, 0), 3.5f },
        { "capsule side", new(8, 0.5f, 0), new(-1, 0, 0), 100f, -1, "capsule", new(5.5f, 0.5f, 0), new(1, 0, 0), 2.5f },
        { "mask leaves out the capsule", new(8, 0.5f, 0), new(-1, 0, 0), 100f, ~(1 << Ground), "box", new(0.5f, 0.5f, 0), new(1, 0, 0), 7.5f },
        // The wall is turned 90 degrees about Y, so its local x (scaled 4) runs along world z.
        { "rotated scaled wall", new(0, 0, -10), new(0, 0, 1), 100f, 1 << Wall, "wall", new(0, 0, -7), new(0, 0, -1), 3f },
        { "origin inside the box finds the sphere beyond", new(0, 0, 0), new(0, 0, 1), 100f, -1, "sphere", new(0, 0, 4), new(0, 0, -1), 4f },
        { "origin inside the sphere finds nothing ahead", new(0, 0, 5), new(0, 0, 1), 100f, -1, null, default, default, 0f },
        { "zero direction", new(-5, 0, 0), Vector3.Zero, 100f, -1, null, default, default, 0f },
        { "NaN direction", new(-5, 0, 0), new(float.NaN, 0, 0), 100f, -1, null, default, default, 0f },
        { "NaN distance", new(-5, 0, 0), new(1, 0, 0), float.NaN, -1, null, default, default, 0f },
        { "miss", new(-5, 3, 0), new(1, 0, 0), 100f, -1, null, default, default, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaysHitTheNearestColliderOnTheMask(string name, Vector3 origin, Vector3 direction, float max, int mask, string? expected, Vector3 point, Vector3 normal, float distance)
    {
        Layout();
        var hit = Kiln.Engine.Physics.Physics.Raycast(origin, direction, out var info, max, mask);
        // The return value is checked first, with the row's name as the failure message.
        Assert.True(hit == (expected is not null), name);
        if (expected is null)
        {
            // On a miss the out value must not name a collider.
            Assert.Null(info.collider);
            return;
        }
        Assert.Equal(expected, info.collider!.name);
        AssertNear(point, info.point);
        AssertNear(normal, info.normal);
        Assert.Equal(distance, info.distance, 3);
    }

    [Fact]
    public void AllHitsComeNearestFirstAndTheNonAllocatingCastKeepsTheNearest()
    {
        // Unit boxes centred at x = 0, 3, 6, 9 and 12, so the order along the ray is known from
        // either end.
        for (var i = 0; i < 5; i++)
        {
            Box("b" + i, new Vector3(i * 3, 0, 0), Vector3.One);
        }
        var all = Kiln.Engine.Physics.Physics.RaycastAll(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), 100f);
        Assert.Equal(["b0", "b1", "b2", "b3", "b4"], all.Select(h => h.collider!.name));
        var results = new RaycastHit[2];
        // Cast from the far end, so the nearest are the boxes made last. Five boxes lie on the ray
        // but the buffer holds two: the count is what was written, and the farther hits are the
        // ones dropped.
        var count = Kiln.Engine.Physics.Physics.RaycastNonAlloc(new Ray(new Vector3(20, 0, 0), -Vector3.UnitX), results, 100f);
        Assert.Equal(2, count);
        Assert.Equal(["b4", "b3"], results.Select(h => h.collider!.name));
    }

    [Fact]
    public void MovedTurnedAndReshapedCollidersAreFoundWhereTheyAreNow()
    {
        var go = Box("mover", Vector3.Zero, Vector3.One);
        var ray = new Ray(new Vector3(10, 10, 0), -Vector3.UnitY);
        // The ray falls along x = 10 while the box is still at the origin. This query also makes
        // sure the scene has been searched once before the box moves.
        Assert.False(Kiln.Engine.Physics.Physics.Raycast(ray, 100f));
        go.transform.position = new Vector3(10, 0, 0);
        Assert.True(Kiln.Engine.Physics.Physics.Raycast(ray, out var hit, 100f));
        // From y = 10 down to the box's top at 0.5.
        Assert.Equal(9.5f, hit.distance, 3);

        // Moving a parent moves the child's collider; reading positions between moves keeps notices coming.
        var parent = new GameObject("parent");
        // Keeps the world position, so the box stays at x = 10 and the parent's move by -10 takes
        // it to x = 0, out of the ray.
        go.transform.SetParent(parent.transform, true);
        parent.transform.position = new Vector3(-10, 0, 0);
        _ = go.transform.position;
        Assert.False(Kiln.Engine.Physics.Physics.Raycast(ray, 100f));
        parent.transform.position = Vector3.Zero;
        Assert.True(Kiln.Engine.Physics.Physics.Raycast(ray, out hit, 100f));

        go.GetComponent<BoxCollider>()!.size = new Vector3(1, 4, 1);
        Assert.True(Kiln.Engine.Physics.Physics.Raycast(ray, out hit, 100f));
        // A height of 4 lifts the top to y = 2, so the distance drops to 10 - 2.
        Assert.Equal(8f, hit.distance, 3);

        go.GetComponent<BoxCollider>()!.enabled = false;
        Assert.False(Kiln.Engine.Physics.Physics.Raycast(ray, 100f));
        // Switched on again before the object is deactivated, so that the next miss can only come
        // from the inactive object.
        go.GetComponent<BoxCollider>()!.enabled = true;
        go.SetActive(false);
        Assert.False(Kiln.Engine.Physics.Physics.Raycast(ray, 100f));
    }

    [Fact]
    public void AHitStopsNamingADestroyedCollider()
    {
        var go = Box("gone", Vector3.Zero, Vector3.One);
        Assert.True(Kiln.Engine.Physics.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        EngineObject.DestroyImmediate(go);
        // The hit is not written again after the cast, so the collider has to be checked each time
        // it is read.
        Assert.Null(hit.collider);
        Box("new", Vector3.Zero, Vector3.One);
        // A collider made later at the same place must not turn up in the old hit.
        Assert.Null(hit.collider);
    }

    /// <summary>
    /// Each round changes part of the scene and then compares 50 rays with a plain search over the
    /// active boxes, so an outdated entry in the world's data shows up as a wrong distance or a
    /// wrong miss.
    /// </summary>
    [Fact]
    public void ManyCollidersAddedMovedAndRemovedAgreeWithTestingEach()
    {
        // The fixed seed gives the same scene and rays on each run, so a failure can be repeated.
        var random = new Random(7);
        var boxes = new List<GameObject>();
        for (var i = 0; i < 300; i++)
        {
            boxes.Add(Box("r" + i, RandomPoint(random), new Vector3(0.5f + random.NextSingle())));
        }
        for (var round = 0; round < 4; round++)
        {
            // Moves a third of the boxes; rounds 0 and 3 move the same third.
            foreach (var go in boxes.Where((_, i) => i % 3 == round % 3))
            {
                go.transform.position = RandomPoint(random);
            }
            // Each round picks a different remainder of 7, so no box is toggled twice: boxes are
            // only switched off, and those with remainders 4 to 6 stay on throughout.
            foreach (var go in boxes.Where((_, i) => i % 7 == round))
            {
                go.SetActive(!go.activeSelf);
            }
            for (var r = 0; r < 50; r++)
            {
                // The second point serves as an unnormalised direction. Doubling the origin
                // spreads it over -40 to 40, so rays start both outside and among the boxes.
                var ray = new Ray(RandomPoint(random) * 2f, RandomPoint(random));
                // A miss counts as infinity, so the minimum is finite exactly when some box is
                // hit; the default keeps Min from throwing on an empty sequence.
                var expected = boxes.Where(b => b.activeSelf)
                    .Select(b => b.GetComponent<BoxCollider>()!.Raycast(ray, out var h, 1000f) ? h.distance : float.PositiveInfinity)
                    .DefaultIfEmpty(float.PositiveInfinity).Min();
                var found = Kiln.Engine.Physics.Physics.Raycast(ray, out var hit, 1000f);
                Assert.Equal(float.IsFinite(expected), found);
                if (found)
                {
                    // Compares distances and not objects, since overlapping boxes may be hit at
                    // nearly the same distance.
                    Assert.Equal(expected, hit.distance, 4);
                }
            }
        }
    }

    private static Vector3 RandomPoint(Random random) =>
        new((random.NextSingle() * 40f) - 20f, (random.NextSingle() * 40f) - 20f, (random.NextSingle() * 40f) - 20f);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
