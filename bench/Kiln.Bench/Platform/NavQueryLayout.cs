using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Kiln.Nav;

namespace Kiln.Bench.Platform;

/// <summary>
/// Path queries on the mesh of <see cref="NavBuildLayout"/>: writes the mesh's triangles and the query points as
/// JSON for bench/scripts/nav-query.mjs (so both sides search the same convex polygons between the same points),
/// then times the same queries on our mesh.
/// </summary>
public static class NavQueryLayout
{
    /// <summary>Writes <paramref name="file"/>, then prints the time per query (best, median and worst round) and the path length total.</summary>
    public static void Run(string file, int queries, int rounds)
    {
        var (outline, holes) = NavBuildLayout.Make();
        var mesh = new NavMesh2D(outline, holes);
        var points = Points(mesh, outline, queries);
        File.WriteAllText(file, Json(mesh, points));
        var path = new List<Vector2>();
        var times = new double[rounds];
        var length = 0.0;
        var found = 0;
        for (var r = 0; r < rounds; r++)
        {
            length = 0;
            found = 0;
            var watch = Stopwatch.StartNew();
            for (var q = 0; q < queries; q++)
            {
                if (!mesh.FindPath(points[2 * q], points[(2 * q) + 1], path))
                    continue;
                found++;
                for (var i = 1; i < path.Count; i++)
                    length += Vector2.Distance(path[i - 1], path[i]);
            }
            times[r] = watch.Elapsed.TotalMicroseconds / queries;
        }
        Array.Sort(times);
        // Sanity, untimed: every leg of every path stays on the walkable area.
        var offArea = 0;
        for (var q = 0; q < queries; q++)
        {
            mesh.FindPath(points[2 * q], points[(2 * q) + 1], path);
            for (var i = 1; i < path.Count; i++)
                offArea += mesh.LineOfSight(path[i - 1], path[i]) ? 0 : 1;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"kiln query: {times[0]:F2} us (median {times[rounds / 2]:F2}, worst {times[^1]:F2}), {found} paths, length {length:F1}, {offArea} legs off the area, {mesh.TriangleCount} triangles"));
    }

    /// <summary>Start and end pairs on the walkable area, the same every run.</summary>
    private static Vector2[] Points(NavMesh2D mesh, Vector2[] outline, int queries)
    {
        var max = outline.Aggregate(Vector2.Zero, Vector2.Max);
        var random = new Random(19);
        var points = new Vector2[2 * queries];
        for (var i = 0; i < points.Length;)
        {
            var p = new Vector2((float)(random.NextDouble() * max.X), (float)(random.NextDouble() * max.Y));
            if (mesh.IsValid(p))
                points[i++] = p;
        }
        return points;
    }

    private static string Json(NavMesh2D mesh, Vector2[] points)
    {
        var text = new StringBuilder("{\"polygons\":[");
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = mesh.Triangle(t);
            text.Append(t == 0 ? "[" : ",[");
            Point(text, a).Append(',');
            Point(text, b).Append(',');
            Point(text, c).Append(']');
        }
        text.Append("],\"points\":[");
        for (var i = 0; i < points.Length; i++)
            Point(i == 0 ? text : text.Append(','), points[i]);
        return text.Append("]}").ToString();
    }

    private static StringBuilder Point(StringBuilder text, Vector2 p) =>
        text.Append(CultureInfo.InvariantCulture, $"{{\"x\":{p.X:R},\"y\":{p.Y:R}}}");
}
