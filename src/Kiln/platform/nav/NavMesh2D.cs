using System.Numerics;

namespace Kiln.Nav;

/// <summary>
/// A walkable area built from an outline and holes: a constrained triangulation, a grid that finds the triangle
/// under a point, and the boundary edges. Paths search the triangles (A*) and straighten through their shared
/// edges (funnel). Holes must lie inside the outline and not overlap each other.
/// </summary>
public sealed partial class NavMesh2D
{
    private const float Epsilon = 1e-4f;

    private readonly Vector2[] points;
    private readonly int[] triangles;
    private readonly int[] neighbours;
    private readonly (Vector2 A, Vector2 B)[] boundary;
    private readonly TriangleGrid grid;

    public NavMesh2D(IReadOnlyList<Vector2> outline, IReadOnlyList<IReadOnlyList<Vector2>> holes)
    {
        ArgumentNullException.ThrowIfNull(outline);
        ArgumentNullException.ThrowIfNull(holes);
        var all = new List<Vector2>(outline);
        var rings = new List<(int, int)> { (0, outline.Count) };
        foreach (var hole in holes)
        {
            rings.Add((all.Count, hole.Count));
            all.AddRange(hole);
        }
        points = [.. all];
        var xs = points.Select(p => (double)p.X).ToArray();
        var ys = points.Select(p => (double)p.Y).ToArray();
        triangles = [.. Triangulator.Triangulate(xs, ys, rings)];
        neighbours = Neighbours(triangles);
        boundary = Boundary(points, rings);
        grid = new TriangleGrid(points, triangles);
        searchStamp = new int[TriangleCount];
        cost = new float[TriangleCount];
        parent = new int[TriangleCount];
        entry = new Vector2[TriangleCount];
    }

    public int TriangleCount => triangles.Length / 3;

    /// <summary>The corners of triangle <paramref name="t"/>, counter-clockwise.</summary>
    public (Vector2 A, Vector2 B, Vector2 C) Triangle(int t) => (points[triangles[3 * t]], points[triangles[(3 * t) + 1]], points[triangles[(3 * t) + 2]]);

    /// <summary>Whether the point lies in the walkable area (its edges included).</summary>
    public bool IsValid(Vector2 point) => Locate(point) >= 0;

    /// <summary>The nearest point on the outline or on a hole's edge.</summary>
    public Vector2 ClosestEdgePoint(Vector2 point)
    {
        var best = point;
        var bestDistance = float.PositiveInfinity;
        foreach (var (a, b) in boundary)
        {
            var c = ClosestOnSegment(a, b, point);
            var d = Vector2.DistanceSquared(c, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Whether the straight line between two points stays in the walkable area; touching an edge is allowed.</summary>
    public bool LineOfSight(Vector2 from, Vector2 to)
    {
        if (!IsValid(from) || !IsValid(to))
            return false;
        Span<float> touches = stackalloc float[64];
        var count = 0;
        var d = to - from;
        foreach (var (a, b) in boundary)
        {
            var e = b - a;
            var denominator = Cross(d, e);
            var ap = a - from;
            if (MathF.Abs(denominator) < 1e-12f)
                continue;
            var t = Cross(ap, e) / denominator;
            var u = Cross(ap, d) / denominator;
            if (t < -Epsilon || t > 1 + Epsilon || u < -Epsilon || u > 1 + Epsilon)
                continue;
            var inner = t > Epsilon && t < 1 - Epsilon && u > Epsilon && u < 1 - Epsilon;
            if (inner)
                return false;
            if (count < touches.Length)
                touches[count++] = Math.Clamp(t, 0f, 1f);
        }
        if (count == 0)
            return true;
        // The line touches corners or edges: each stretch between the touches must be inside.
        var sorted = touches[..count];
        sorted.Sort();
        var previous = 0f;
        for (var i = 0; i <= count; i++)
        {
            var next = i < count ? sorted[i] : 1f;
            if (next - previous > Epsilon && !IsValid(from + (d * ((previous + next) / 2))))
                return false;
            previous = next;
        }
        return true;
    }

    internal int Locate(Vector2 p)
    {
        foreach (var t in grid.Candidates(p))
        {
            var (a, b, c) = Triangle(t);
            // Signed distances to the three edges, with a small tolerance so that edge points count as inside.
            if (Cross(b - a, p - a) >= -Epsilon * Vector2.Distance(a, b) && Cross(c - b, p - b) >= -Epsilon * Vector2.Distance(b, c) &&
                Cross(a - c, p - c) >= -Epsilon * Vector2.Distance(c, a))
            {
                return t;
            }
        }
        return -1;
    }

    internal static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    private static Vector2 ClosestOnSegment(Vector2 a, Vector2 b, Vector2 p)
    {
        var e = b - a;
        var length = e.LengthSquared();
        if (length == 0)
            return a;
        var t = Math.Clamp(Vector2.Dot(p - a, e) / length, 0f, 1f);
        return a + (e * t);
    }

    private static int[] Neighbours(int[] triangles)
    {
        var result = new int[triangles.Length];
        Array.Fill(result, -1);
        var edges = new Dictionary<(int, int), int>(triangles.Length);
        for (var i = 0; i < triangles.Length; i++)
        {
            var a = triangles[i];
            var b = triangles[(i % 3 == 2) ? i - 2 : i + 1];
            if (edges.Remove((b, a), out var other))
            {
                result[i] = other / 3;
                result[other] = i / 3;
            }
            else
            {
                edges[(a, b)] = i;
            }
        }
        return result;
    }

    private static (Vector2, Vector2)[] Boundary(Vector2[] points, List<(int Start, int Count)> rings)
    {
        var edges = new List<(Vector2, Vector2)>();
        foreach (var (start, count) in rings)
        {
            for (var i = 0; i < count; i++)
                edges.Add((points[start + i], points[start + ((i + 1) % count)]));
        }
        return [.. edges];
    }
}
