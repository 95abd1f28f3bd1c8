/*
 * Solves ray hits on spheres and capsules as quadratics in the distance along the ray. RayCapsule
 * uses ClosestOnSegment to reject an origin inside the shape, then takes the nearest of the side
 * hit and the two end caps, which it tests with RaySphere. RaySphere leaves out the direction's
 * squared length, so its distances hold only for a unit direction. Nothing is kept between calls.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>Ray tests against round shapes, for a normalised direction; a ray that starts inside finds nothing.</summary>
internal static class RayMath
{
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c < 0f)
        {
            return false;
        }
        var b = Vector3.Dot(m, direction);
        if (b > 0f)
        {
            return false;
        }
        // With m = (0, 0, -5), direction +Z and radius 1, c is 24 and b is -5, so the discriminant
        // is 1 and the distance 4.
        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }
        distance = MathF.Max(0f, -b - MathF.Sqrt(discriminant));
        return true;
    }

    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, float radius, out float distance)
    {
        // Infinity stands for no hit yet, so a miss leaves it in distance, where RaySphere leaves
        // 0.
        distance = float.PositiveInfinity;
        if (Vector3.DistanceSquared(origin, ClosestOnSegment(origin, a, b)) < radius * radius)
        {
            return false;
        }
        var axis = b - a;
        var length = axis.Length();
        if (length > 1e-6f)
        {
            // The side: the infinite cylinder, kept where the hit projects inside the segment.
            var u = axis / length;
            var m = origin - a;
            var dPerp = direction - (u * Vector3.Dot(direction, u));
            var mPerp = m - (u * Vector3.Dot(m, u));
            var qa = Vector3.Dot(dPerp, dPerp);
            var qb = Vector3.Dot(dPerp, mPerp);
            var qc = Vector3.Dot(mPerp, mPerp) - (radius * radius);
            var disc = (qb * qb) - (qa * qc);
            // A ray parallel to the axis has qa near 0, which must not be divided by; only the
            // caps can be hit then.
            if (qa > 1e-12f && disc >= 0f)
            {
                var t = (-qb - MathF.Sqrt(disc)) / qa;
                var along = Vector3.Dot(m + (direction * t), u);
                if (t >= 0f && along >= 0f && along <= length)
                {
                    distance = t;
                }
            }
        }
        if (RaySphere(origin, direction, a, radius, out var ta))
        {
            distance = MathF.Min(distance, ta);
        }
        if (RaySphere(origin, direction, b, radius, out var tb))
        {
            distance = MathF.Min(distance, tb);
        }
        return float.IsFinite(distance);
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = Vector3.Dot(ab, ab);
        if (lengthSquared < 1e-12f)
        {
            return a;
        }
        // Clamping keeps the result between the ends: a ratio of 1.4 becomes 1 and gives b.
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }
}
