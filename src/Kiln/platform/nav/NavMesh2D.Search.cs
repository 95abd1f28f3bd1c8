/*
 * Answers path queries in three steps: Search finds a chain of triangles by A*, BuildPortals lists
 * the edges between them, and Funnel pulls a taut line through those edges. The steps must run in
 * that order, since they pass their results through the corridor and portals fields. These buffers
 * are reused to avoid allocations, so one mesh serves one query at a time.
 */
using System.Numerics;

namespace Kiln.Nav;

public sealed partial class NavMesh2D
{
    // Per-triangle search state, reused by every query: a triangle's entries count only when stamped with the query.
    private readonly int[] searchStamp;
    /// <summary>
    /// Length of the way from the start to the triangle's entry point.
    /// </summary>
    private readonly float[] cost;
    /// <summary>
    /// The triangle this one was entered from, or -1 for the first, which ends the walk back.
    /// </summary>
    private readonly int[] parent;
    private readonly Vector2[] entry;
    private readonly PriorityQueue<int, float> open = new();
    private readonly List<int> corridor = [];
    private readonly List<(Vector2 Left, Vector2 Right)> portals = [];
    /// <summary>
    /// Raised before each search, so 0, the value of a fresh searchStamp entry, never counts as
    /// visited.
    /// </summary>
    private int stamp;

    /// <summary>
    /// The waypoints from <paramref name="start"/> to <paramref name="end"/> (both included) and true; an empty
    /// list and false when either point is off the area or no way joins them.
    /// </summary>
    public bool FindPath(Vector2 start, Vector2 end, List<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Cleared before anything can fail, so a false result leaves no waypoints of an earlier
        // query.
        path.Clear();
        var from = Locate(start);
        var to = Locate(end);
        if (from < 0 || to < 0 || !Search(from, to, start, end))
            return false;
        BuildPortals(start, end);
        Funnel(path);
        return true;
    }

    private bool Search(int from, int to, Vector2 start, Vector2 end)
    {
        corridor.Clear();
        // Before the counter can overflow, the old stamps are wiped and counting restarts at 1;
        // otherwise an old stamp could match a new query.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(searchStamp);
            stamp = 1;
        }
        open.Clear();
        Visit(from, -1, 0, start);
        open.Enqueue(from, Vector2.Distance(start, end));
        while (open.TryDequeue(out var t, out var priority))
        {
            // The queue can't lower a priority, so an improved triangle is queued again. A current
            // entry equals this sum; one queued at 12 and since improved to 10 is skipped. The
            // small margin absorbs rounding.
            if (priority > cost[t] + Vector2.Distance(entry[t], end) + 1e-3f)
                continue; // a stale entry, improved since it was queued
            // The goal counts when it leaves the queue, not when first reached, so a cheaper way
            // into it can still replace the first.
            if (t == to)
            {
                for (var c = to; c >= 0; c = parent[c])
                    corridor.Add(c);
                corridor.Reverse();
                return true;
            }
            for (var k = 0; k < 3; k++)
            {
                // Slot k holds the triangle across the edge from corner k to corner k+1 (mod 3),
                // or -1 at the boundary.
                var n = neighbours[(3 * t) + k];
                if (n < 0)
                    continue;
                var a = points[triangles[(3 * t) + k]];
                var b = points[triangles[(3 * t) + ((k + 1) % 3)]];
                // The goal is entered at the end point itself, so its cost is the whole length and
                // its remaining distance is zero.
                var through = n == to ? end : Crossing(entry[t], end, a, b);
                var g = cost[t] + Vector2.Distance(entry[t], through);
                if (searchStamp[n] == stamp && g >= cost[n])
                    continue;
                Visit(n, t, g, through);
                open.Enqueue(n, g + Vector2.Distance(through, end));
            }
        }
        return false;
    }

    /// <summary>Where the straight way from <paramref name="from"/> to <paramref name="end"/> crosses edge a-b, else the end of the edge that makes the shorter bend.</summary>
    private static Vector2 Crossing(Vector2 from, Vector2 end, Vector2 a, Vector2 b)
    {
        var d = end - from;
        var e = b - a;
        var denominator = Cross(d, e);
        if (MathF.Abs(denominator) > 1e-12f)
        {
            // Position along a-b as a fraction. From (0,0) to (4,0) over a (2,-1), b (2,3): 4 / 16
            // = 0.25, which gives (2,0).
            var u = Cross(a - from, d) / denominator;
            if (u is >= 0 and <= 1)
                return a + (e * u);
        }
        return Vector2.Distance(from, a) + Vector2.Distance(a, end) <= Vector2.Distance(from, b) + Vector2.Distance(b, end) ? a : b;
    }

    private void Visit(int t, int from, float g, Vector2 at)
    {
        searchStamp[t] = stamp;
        parent[t] = from;
        cost[t] = g;
        entry[t] = at;
    }

    /// <summary>The shared edges along the corridor, as seen walking forward: left and right ends.</summary>
    private void BuildPortals(Vector2 start, Vector2 end)
    {
        portals.Clear();
        // Start and end are added as portals of zero width, so Funnel needs no special case for
        // them, even when both lie in one triangle.
        portals.Add((start, start));
        for (var i = 0; i + 1 < corridor.Count; i++)
        {
            var t = corridor[i];
            var next = corridor[i + 1];
            for (var k = 0; k < 3; k++)
            {
                if (neighbours[(3 * t) + k] != next)
                    continue;
                // Leaving a counter-clockwise triangle over edge k: its first corner is on the right.
                var right = points[triangles[(3 * t) + k]];
                var left = points[triangles[(3 * t) + ((k + 1) % 3)]];
                portals.Add((left, right));
                break;
            }
        }
        portals.Add((end, end));
    }

    /// <summary>
    /// Keeps a wedge from the apex to the tightest left and right corners so far. A portal end that
    /// narrows its side is taken over; one that crosses the opposite side makes that side's corner
    /// a waypoint and the new apex.
    /// </summary>
    private void Funnel(List<Vector2> path)
    {
        var apex = portals[0].Left;
        var left = apex;
        var right = apex;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        path.Add(apex);
        for (var i = 1; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            if (Area(apex, right, r) >= 0)
            {
                if (apex == right || Area(apex, left, r) < 0)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    Add(path, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    // The scan resumes at the portal after the corner's own, because the later
                    // ones were measured from the old apex.
                    i = apexIndex;
                    continue;
                }
            }
            if (Area(apex, left, l) <= 0)
            {
                if (apex == left || Area(apex, right, l) > 0)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    Add(path, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        // Add skips a repeat of the last point, so a query with equal start and end yields a
        // single waypoint.
        Add(path, portals[^1].Left);
    }

    private static void Add(List<Vector2> path, Vector2 point)
    {
        if (path.Count == 0 || path[^1] != point)
            path.Add(point);
    }

    /// <summary>
    /// Twice the signed area: positive when c lies to the left of the line from a to b, with y
    /// pointing up.
    /// </summary>
    private static float Area(Vector2 a, Vector2 b, Vector2 c) => Cross(b - a, c - a);
}
