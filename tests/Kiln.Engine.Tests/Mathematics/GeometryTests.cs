/*
 * Pins the conventions of the rectangle, bounds, plane, ray and rotation types with small cases
 * that can be worked out by hand. The tests are independent and share no state. They fix which
 * edges are inclusive, what unit a ray distance is in and which way angles turn. Plane is aliased
 * because System.Numerics has a type of that name too.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Plane = Kiln.Engine.Mathematics.Plane;

namespace Kiln.Engine.Tests.Mathematics;

public sealed class GeometryTests
{
    [Fact]
    public void RectEdgesMoveIndependently()
    {
        var rect = Rect.MinMaxRect(0, 0, 10, 20);
        // Moving one edge leaves the opposite one in place: the right edge stays at 10, so the
        // width falls from 10 to 8.
        rect.xMin = 2;
        rect.yMax = 25;
        Assert.Equal(new Rect(2, 0, 8, 25), rect);
        // The minimum edge belongs to the rectangle and the maximum edge does not, so x = 2 is
        // inside and x = 10 is outside.
        Assert.True(rect.Contains(new Vector2(2, 0)));
        Assert.False(rect.Contains(new Vector2(10, 5)));
        Assert.True(rect.Overlaps(new Rect(9, 24, 5, 5)));
        // Sharing just the edge x = 10 is not an overlap.
        Assert.False(rect.Overlaps(new Rect(10, 0, 5, 5)));
        Assert.Equal(new Vector2(6, 12.5f), rect.center);
    }

    [Fact]
    public void BoundsGrowAndIntersectRays()
    {
        // The second argument is the full size, so the box runs from -1 to 1 on each axis.
        var bounds = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        bounds.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), bounds.min);
        Assert.Equal(new Vector3(3, 1, 1), bounds.max);

        Assert.True(bounds.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out var distance));
        // The ray starts at x = -5 and meets the face at x = -1, hence 4. A ray that starts inside
        // gives 0.
        Assert.Equal(4f, distance, 4);
        Assert.False(bounds.IntersectRay(new Ray(new Vector3(-5, 3, 0), Vector3.UnitX), out _));
        Assert.True(bounds.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY), out var inside));
        Assert.Equal(0f, inside);
    }

    [Fact]
    public void PlanesMeasureSidesAndRaycasts()
    {
        var plane = new Plane(Vector3.UnitY, new Vector3(0, 2, 0));
        Assert.Equal(3f, plane.GetDistanceToPoint(new Vector3(4, 5, 6)), 4);
        Assert.False(plane.GetSide(Vector3.Zero));
        Assert.Equal(new Vector3(4, 2, 6), plane.ClosestPointOnPlane(new Vector3(4, 5, 6)));

        Assert.True(plane.Raycast(new Ray(new Vector3(0, 10, 0), new Vector3(0, -2, 0)), out var enter));
        // The distance is in world units, 10 - 2 = 8, although the direction passed in has length
        // 2. GetPoint below agrees: 4 units along (0, -5, 0) lands at y = 6.
        Assert.Equal(8f, enter, 4);
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out _));
        Assert.Equal(new Vector3(0, 6, 0), new Ray(new Vector3(0, 10, 0), new Vector3(0, -5, 0)).GetPoint(4));
    }

    [Fact]
    public void RotationHelpersAgree()
    {
        var look = Rotations.LookRotation(new Vector3(1, 0, 1));
        Assert.Equal(45f, Rotations.ToEuler(look).Y, 3);
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, 90, 0)), 2);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, Rotations.Slerp(Quaternion.Identity, Rotations.Euler(0, 90, 0), 0.5f)), 2);
        var fromTo = Rotations.FromToRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, fromTo)) < 1e-5f);
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
        // Turning from Z to X is +90 about +Y, so the flipped axis makes it negative.
        Assert.Equal(-90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, -Vector3.UnitY), 3);
    }
}
