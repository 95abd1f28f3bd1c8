/*
 * Stateless geometry on spans of points, shared by the 2D colliders. Collider2D calls SignedArea
 * when it refreshes its world outline and keeps only the winding; it later hands that winding to
 * Enter for ray casts, and uses Contains for point tests, for its own outline and for its holes
 * alike. Problem stands apart: it checks whether points can form an outline at all and describes
 * the first obstacle it meets. Cross underlies all the signed tests, so its sign convention must
 * stay the same everywhere.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>Point, ray and validity tests on closed 2D outlines (the last point joins the first).</summary>
internal static class Outline2D
{
    /// <summary>Twice the signed area: positive when the points run counter-clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> points)
    {
        // The index j trails i and starts at the last point, so the closing edge is summed too.
        // The unit square (0,0), (1,0), (1,1), (0,1) gives 0 + 0 + 1 + 1 = 2, twice its area;
        // reversed, it gives -2.
        var sum = 0f;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            sum += Cross(points[j], points[i]);
        }
        return sum;
    }

    /// <summary>Even-odd test: true when the point is inside the outline.</summary>
    public static bool Contains(ReadOnlySpan<Vector2> points, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            // Counts edges crossed by a line running from p towards positive X. An end level with
            // p counts as below, so a corner shared by a rising pair of edges is counted once;
            // horizontal edges fail the first test, which also keeps the division from having a
            // zero divisor.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// Narrows <paramref name="best"/> to the nearest edge crossing where the ray enters the solid side of the
    /// outline (<paramref name="solidInside"/>: the inside is solid, else the outside, as for a hole).
    /// </summary>
    public static bool Enter(ReadOnlySpan<Vector2> points, bool counterClockwise, bool solidInside, Vector2 origin, Vector2 direction, ref float best, ref Vector2 normal)
    {
        // For counter-clockwise points (e.Y, -e.X) points out of the outline. The sign flips for
        // clockwise points and again for a hole, so n always points away from the solid side.
        var outward = counterClockwise == solidInside ? 1f : -1f;
        var found = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[j];
            var e = points[i] - a;
            var n = new Vector2(e.Y, -e.X) * outward;
            // Moving along the normal means leaving the solid, and a zero dot means running
            // parallel to the edge; neither is an entry.
            if (Vector2.Dot(direction, n) >= 0f)
            {
                continue;
            }
            var denominator = Cross(direction, e);
            if (MathF.Abs(denominator) < 1e-20f)
            {
                continue;
            }
            var toEdge = a - origin;
            // Solves origin + t * direction = a + u * e. From (-1, 0.5) along (1, 0), the edge
            // (0,1) to (0,0) gives t = -1 / -1 = 1 and u = -0.5 / -1 = 0.5: a hit one unit away,
            // halfway down the edge.
            var t = Cross(toEdge, e) / denominator;
            var u = Cross(toEdge, direction) / denominator;
            // Because best carries over between calls, Collider2D can run its own outline and then
            // each hole and end with the nearest entry of them all. When nothing qualifies, best
            // and normal keep the caller's values.
            if (t >= 0f && t <= best && u >= 0f && u <= 1f)
            {
                best = t;
                normal = Vector2.Normalize(n);
                found = true;
            }
        }
        return found;
    }

    /// <summary>Why the points cannot form an outline, or none when they can.</summary>
    public static string? Problem(ReadOnlySpan<Vector2> points)
    {
        if (points.Length < 3)
        {
            return $"an outline needs at least 3 points, not {points.Length}";
        }
        foreach (var p in points)
        {
            // This must come before the comparisons below, which NaN would pass unnoticed.
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                return "a point is not a finite number";
            }
        }
        var n = points.Length;
        for (var i = 0; i < n; i++)
        {
            if (points[i] == points[(i + 1) % n])
            {
                return $"points {i} and {(i + 1) % n} are the same";
            }
        }
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            // Starting at i + 1 tests each pair of edges once. Edge 0 and the last edge are
            // neighbours as well, through point 0.
            for (var j = i + 1; j < n; j++)
            {
                var c = points[j];
                var d = points[(j + 1) % n];
                var adjacent = j == i + 1 || (i == 0 && j == n - 1);
                if (adjacent)
                {
                    // Neighbours share a point; they cross only by doubling back along each other.
                    var shared = j == i + 1 ? b : a;
                    var u = (j == i + 1 ? a : b) - shared;
                    var v = (j == i + 1 ? d : c) - shared;
                    // Both vectors start at the shared point, so parallel and pointing the same
                    // way means folding back. Points (0,0), (2,0), (1,0) give u = (-2,0) and v =
                    // (-1,0): cross 0, dot 2, rejected. A straight continuation has a negative dot
                    // and is allowed.
                    if (MathF.Abs(Cross(u, v)) <= 1e-12f * u.Length() * v.Length() && Vector2.Dot(u, v) > 0f)
                    {
                        return $"edges {i} and {j} cross";
                    }
                }
                else if (SegmentsTouch(a, b, c, d))
                {
                    return $"edges {i} and {j} cross";
                }
            }
        }
        return null;
    }

    private static bool SegmentsTouch(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var d1 = Orientation(c, d, a);
        var d2 = Orientation(c, d, b);
        var d3 = Orientation(a, b, c);
        var d4 = Orientation(a, b, d);
        // A proper crossing: each segment has its ends strictly on opposite sides of the other.
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f)))
        {
            return true;
        }
        // A zero orientation only puts the point on the endless line, so OnSegment must confirm
        // that it lies between the ends. Mere touching is therefore reported as well.
        return (d1 == 0f && OnSegment(c, d, a)) || (d2 == 0f && OnSegment(c, d, b))
            || (d3 == 0f && OnSegment(a, b, c)) || (d4 == 0f && OnSegment(a, b, d));
    }

    private static float Orientation(Vector2 a, Vector2 b, Vector2 p) => Cross(b - a, p - a);

    /// <summary>
    /// A box test, enough only because callers have already found p to be on the line through a and
    /// b.
    /// </summary>
    private static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);
}
