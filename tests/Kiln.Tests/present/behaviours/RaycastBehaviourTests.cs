/*
 * Tests components that decide by what lies in front of them or under a point: ground snapping, a
 * hit probe, a camera point that a wall stops, and a polygon touch area. The ray tests place a box
 * collider on one layer; ground snapping and the camera point also run with masks that leave this
 * layer out, so that the same scene gives a hit or a miss. The polygon test steps no frames and
 * asks the component directly about points.
 */
using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Behaviours;

public class RaycastBehaviourTests : FrameworkTest
{
    private const int WallLayer = 8;
    /// <summary>
    /// A layer mask has one bit per layer, so layer 8 is 1 &lt;&lt; 8 = 256.
    /// </summary>
    private const int WallMask = 1 << WallLayer;

    /// <summary>A box on the wall layer: a 10 × 1 × 10 slab, or a 10 × 10 × 1 wall.</summary>
    private static BoxCollider Slab(Vector3 centre, bool wall = false)
    {
        const int layer = WallLayer;
        var go = new GameObject("slab") { layer = layer };
        go.transform.position = centre;
        var box = go.AddComponent<BoxCollider>();
        // The thin side is 1, so the surface lies 0.5 from the centre, which gives the 0.5 and
        // -2.5 in the tests.
        box.size = wall ? new Vector3(10, 10, 1) : new Vector3(10, 1, 10);
        return box;
    }

    /// <summary>
    /// The ground's top is at 0.5. A mask for layer 3 or for no layer misses it, and the object
    /// stays at height 5.
    /// </summary>
    [Theory]
    [InlineData(WallMask, 0.5f)]
    [InlineData(1 << 3, 5f)]
    [InlineData(0, 5f)]
    public void ARaycastSnapsTheObjectOntoTheGroundOfItsMask(int mask, float height)
    {
        Slab(Vector3.Zero);
        var walker = new GameObject("walker");
        walker.transform.position = new Vector3(1, 5, 1);
        var snap = TransformRaycast.Get(walker)!;
        snap.mask = mask;
        snap.LocalUpdate();
        Assert.Equal(new Vector3(1, height, 1), walker.transform.position);
    }

    [Fact]
    public void ARaycastTestReportsEachHitAndOnlyChangesOnce()
    {
        var wall = Slab(new Vector3(0, 0, 2), wall: true);
        var probe = RaycastTest.Get(new GameObject("probe"))!;
        probe.layerMask = WallMask;
        var hits = 0;
        var changes = new List<Transform?>();
        probe.onHit = _ => hits++;
        probe.onHitChange = changes.Add;
        for (var i = 0; i < 5; i++)
            Step(0.05f);
        // Hits repeat while the wall stays in view, but the test leaves open how many of the five
        // frames report one.
        Assert.True(hits >= 3, $"{hits} hits");
        Assert.Equal([wall.transform], changes);
        // At 50 the wall is out of the probe's reach, and losing it is reported as a change to
        // null.
        wall.gameObject.transform.position = new Vector3(0, 0, 50);
        Step(0.05f);
        Step(0.05f);
        Assert.Equal([wall.transform, null], changes);
    }

    [Fact]
    public void AViewPointStopsAtAWallBetweenItAndTheTarget()
    {
        Slab(new Vector3(0, 0, -3), wall: true);
        var target = new GameObject("target").transform;
        target.position = new Vector3(0, 0, 0);
        var view = TransformViewPoint.Get(new GameObject("camera"))!;
        view.target = target;
        view.distance = 10;
        view.layerMask = WallMask;
        Step();
        Assert.Equal(-2.5f, view.transform.position.Z, 4);
        // Without the wall's layer in the mask nothing is in the way, so the full distance of 10
        // applies.
        view.layerMask = 1 << 2;
        Step();
        Assert.Equal(-10f, view.transform.position.Z, 4);
    }

    [Fact]
    public void APolygonTouchAcceptsOnlyPointsInsideItsPolygon()
    {
        var go = new GameObject("shape", typeof(RectTransform));
        var touch = go.AddComponent<PolygonTouch>();
        Assert.False(touch.IsRaycastLocationValid(new Vector2(5, 5), null));
        // (8, 8) lies in the triangle's bounding box but beyond its slanted edge x + y = 10, so a
        // box test wouldn't be enough.
        go.AddComponent<PolygonCollider2D>().points = [new(0, 0), new(10, 0), new(0, 10)];
        Assert.True(touch.IsRaycastLocationValid(new Vector2(2, 2), null));
        Assert.False(touch.IsRaycastLocationValid(new Vector2(8, 8), null));
    }
}
