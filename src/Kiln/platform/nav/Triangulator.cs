namespace Kiln.Nav;

/// <summary>
/// Triangulates a simple outline with simple holes inside it by ear clipping: each hole is first joined to the
/// outline by a bridge to a vertex it sees (found by a ray from the hole's leftmost vertex), so the outline and
/// hole edges all stay edges of the result. Triangles come counter-clockwise, as indices into the given points.
/// </summary>
internal static class Triangulator
{
    private sealed class Node(int index, double x, double y)
    {
        public readonly int Index = index;
        public readonly double X = x;
        public readonly double Y = y;
        public Node Prev = null!;
        public Node Next = null!;

        // Neighbours in z-order, for the ear test of large rings.
        public Node? PrevZ;
        public Node? NextZ;
        public int Z;
    }

    private sealed class ZOrder(double minX, double minY, double scale)
    {
        public int Of(double x, double y) => Interleave((int)((x - minX) * scale), (int)((y - minY) * scale));

        private static int Interleave(int x, int y) => Spread(x) | (Spread(y) << 1);

        private static int Spread(int v)
        {
            v = (v | (v << 8)) & 0x00FF00FF;
            v = (v | (v << 4)) & 0x0F0F0F0F;
            v = (v | (v << 2)) & 0x33333333;
            return (v | (v << 1)) & 0x55555555;
        }
    }

    /// <param name="xs">Every point's x: the outline's points first, then each hole's.</param>
    /// <param name="ys">Every point's y.</param>
    /// <param name="rings">Start and count of the outline (first) and of each hole in the point arrays.</param>
    public static List<int> Triangulate(double[] xs, double[] ys, IReadOnlyList<(int Start, int Count)> rings)
    {
        var triangles = new List<int>();
        var outer = Ring(xs, ys, rings[0], counterClockwise: true);
        if (outer is null)
            return triangles;
        var holes = new List<Node>();
        for (var h = 1; h < rings.Count; h++)
        {
            if (Ring(xs, ys, rings[h], counterClockwise: false) is { } hole)
                holes.Add(Leftmost(hole));
        }
        holes.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        foreach (var hole in holes)
            outer = Bridge(hole, outer);
        ClipEars(outer, triangles);
        return triangles;
    }

    private static Node? Ring(double[] xs, double[] ys, (int Start, int Count) ring, bool counterClockwise)
    {
        if (ring.Count < 3)
            return null;
        var area = 0.0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            area += (xs[ring.Start + j] * ys[ring.Start + i]) - (xs[ring.Start + i] * ys[ring.Start + j]);
        var forward = area > 0 == counterClockwise;
        Node? first = null;
        Node? last = null;
        for (var k = 0; k < ring.Count; k++)
        {
            var i = ring.Start + (forward ? k : ring.Count - 1 - k);
            var node = new Node(i, xs[i], ys[i]);
            if (last is null)
            {
                first = node;
            }
            else
            {
                last.Next = node;
                node.Prev = last;
            }
            last = node;
        }
        last!.Next = first!;
        first!.Prev = last;
        return Filter(first);
    }

    private static Node Leftmost(Node start)
    {
        var best = start;
        for (var p = start.Next; p != start; p = p.Next)
        {
            if (p.X < best.X || (p.X == best.X && p.Y < best.Y))
                best = p;
        }
        return best;
    }

    private static double Cross(Node a, Node b, Node c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static bool Same(Node a, Node b) => a.X == b.X && a.Y == b.Y;

    /// <summary>Drops repeated points and points on a straight line between their neighbours.</summary>
    private static Node? Filter(Node start)
    {
        var p = start;
        var end = start;
        do
        {
            if (p.Next == p.Prev || p.Next == p)
                return null;
            if (Same(p, p.Next) || Cross(p.Prev, p, p.Next) == 0)
            {
                Remove(p);
                p = end = p.Prev;
                continue;
            }
            p = p.Next;
        }
        while (p != end);
        return p.Next == p.Prev ? null : p;
    }

    private static void Remove(Node p)
    {
        p.Prev.Next = p.Next;
        p.Next.Prev = p.Prev;
        if (p.PrevZ is not null)
            p.PrevZ.NextZ = p.NextZ;
        if (p.NextZ is not null)
            p.NextZ.PrevZ = p.PrevZ;
    }

    /// <summary>Orders the ring's nodes along a z-curve so that an ear test visits only the nodes near the ear.</summary>
    private static ZOrder? Hash(Node start)
    {
        var nodes = new List<Node>();
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        var p = start;
        do
        {
            nodes.Add(p);
            minX = Math.Min(minX, p.X);
            minY = Math.Min(minY, p.Y);
            maxX = Math.Max(maxX, p.X);
            maxY = Math.Max(maxY, p.Y);
            p = p.Next;
        }
        while (p != start);
        if (nodes.Count < 80)
            return null;
        var size = Math.Max(maxX - minX, maxY - minY);
        var order = new ZOrder(minX, minY, size > 0 ? 32767 / size : 0);
        foreach (var node in nodes)
            node.Z = order.Of(node.X, node.Y);
        nodes.Sort((a, b) => a.Z.CompareTo(b.Z));
        for (var i = 0; i < nodes.Count; i++)
        {
            nodes[i].PrevZ = i > 0 ? nodes[i - 1] : null;
            nodes[i].NextZ = i + 1 < nodes.Count ? nodes[i + 1] : null;
        }
        return order;
    }

    /// <summary>Joins the hole at its leftmost vertex <paramref name="m"/> to a vertex of the outline that it sees.</summary>
    private static Node Bridge(Node m, Node outer)
    {
        var target = Visible(m, outer);
        if (target is null)
            return outer;
        var a2 = new Node(target.Index, target.X, target.Y);
        var b2 = new Node(m.Index, m.X, m.Y);
        var an = target.Next;
        var bp = m.Prev;
        target.Next = m;
        m.Prev = target;
        a2.Next = an;
        an.Prev = a2;
        b2.Next = a2;
        a2.Prev = b2;
        bp.Next = b2;
        b2.Prev = bp;
        return target;
    }

    private static Node? Visible(Node m, Node outer)
    {
        // The nearest edge crossed by the ray from m towards -x, and its endpoint farther left. Only edges running
        // down face the ray from inside: of a bridge's two copies, the other one leads into the wrong corner.
        var qx = double.NegativeInfinity;
        Node? candidate = null;
        var p = outer;
        do
        {
            var n = p.Next;
            if (Same(p, m))
                return p;
            if (p.Y >= m.Y && m.Y >= n.Y)
            {
                if (n.Y != p.Y)
                {
                    var x = p.X + ((m.Y - p.Y) * (n.X - p.X) / (n.Y - p.Y));
                    if (x <= m.X && x > qx)
                    {
                        qx = x;
                        candidate = p.X < n.X ? p : n;
                        if (x == m.X)
                            return candidate;
                    }
                }
            }
            p = n;
        }
        while (p != outer);
        if (candidate is null)
            return null;

        // A vertex inside the triangle (m, hit, candidate) may hide the candidate: take the one nearest the ray's angle
        // whose corner opens towards m. Of copies of one point (a bridge's ends), the one whose corner holds the other's.
        var stop = candidate;
        var best = candidate;
        var bestTan = double.PositiveInfinity;
        var (ax, ay) = (m.X, m.Y);
        var (bx, by) = (qx, m.Y);
        var (cx, cy) = (candidate.X, candidate.Y);
        p = candidate;
        do
        {
            if (m.X >= p.X && p.X >= cx && m.X != p.X && InTriangle(ay < cy ? ax : bx, ay, cx, cy, ay < cy ? bx : ax, ay, p.X, p.Y))
            {
                var tan = Math.Abs(m.Y - p.Y) / (m.X - p.X);
                if (Sees(p, m) && (tan < bestTan || (tan == bestTan && (p.X > best.X || (p.X == best.X && Holds(best, p))))))
                {
                    best = p;
                    bestTan = tan;
                }
            }
            p = p.Next;
        }
        while (p != stop);
        return best;
    }

    /// <summary>Whether the corner at <paramref name="p"/> lies within the corner at <paramref name="m"/>, a copy of the same point.</summary>
    private static bool Holds(Node m, Node p) => Cross(m.Prev, m, p.Prev) > 0 && Cross(p.Next, m, m.Next) > 0;

    /// <summary>Whether the diagonal from p towards m starts inside the polygon's corner at p.</summary>
    private static bool Sees(Node p, Node m) =>
        Cross(p.Prev, p, p.Next) >= 0
            ? Cross(p, p.Next, m) >= 0 && Cross(p, m, p.Prev) >= 0
            : !(Cross(p, p.Prev, m) >= 0 && Cross(p, m, p.Next) >= 0);

    private static bool InTriangle(double ax, double ay, double bx, double by, double cx, double cy, double px, double py) =>
        ((cx - px) * (ay - py)) - ((ax - px) * (cy - py)) >= 0 &&
        ((ax - px) * (by - py)) - ((bx - px) * (ay - py)) >= 0 &&
        ((bx - px) * (cy - py)) - ((cx - px) * (by - py)) >= 0;

    private static void ClipEars(Node? ear, List<int> triangles)
    {
        ear = ear is null ? null : Filter(ear);
        if (ear is null)
            return;
        var order = Hash(ear);
        var stop = ear;
        var retried = false;
        while (ear.Prev != ear.Next)
        {
            var prev = ear.Prev;
            var next = ear.Next;
            if (order is null ? IsEar(ear) : IsEarHashed(ear, order))
            {
                triangles.Add(prev.Index);
                triangles.Add(ear.Index);
                triangles.Add(next.Index);
                Remove(ear);
                ear = next.Next;
                stop = next.Next;
                retried = false;
                continue;
            }
            ear = next;
            if (ear != stop)
                continue;
            // A whole turn without an ear: drop degenerate points once, then cut the best convex corner anyway.
            if (!retried && Filter(ear) is { } filtered)
            {
                ear = stop = filtered;
                retried = true;
                continue;
            }
            var forced = ForcedEar(ear);
            if (forced is null)
                return;
            triangles.Add(forced.Prev.Index);
            triangles.Add(forced.Index);
            triangles.Add(forced.Next.Index);
            var after = forced.Next;
            Remove(forced);
            ear = stop = after;
            retried = false;
        }
    }

    private static Node? ForcedEar(Node start)
    {
        Node? best = null;
        var bestArea = 0.0;
        var p = start;
        do
        {
            var area = Cross(p.Prev, p, p.Next);
            if (area > bestArea)
            {
                best = p;
                bestArea = area;
            }
            p = p.Next;
        }
        while (p != start);
        return best;
    }

    private static bool IsEarHashed(Node ear, ZOrder order)
    {
        var a = ear.Prev;
        var b = ear;
        var c = ear.Next;
        if (Cross(a, b, c) <= 0)
            return false;
        var minZ = order.Of(Math.Min(a.X, Math.Min(b.X, c.X)), Math.Min(a.Y, Math.Min(b.Y, c.Y)));
        var maxZ = order.Of(Math.Max(a.X, Math.Max(b.X, c.X)), Math.Max(a.Y, Math.Max(b.Y, c.Y)));
        for (var p = ear.PrevZ; p is not null && p.Z >= minZ; p = p.PrevZ)
        {
            if (Blocks(p, a, b, c))
                return false;
        }
        for (var p = ear.NextZ; p is not null && p.Z <= maxZ; p = p.NextZ)
        {
            if (Blocks(p, a, b, c))
                return false;
        }
        return true;
    }

    private static bool Blocks(Node p, Node a, Node b, Node c) =>
        p != a && p != c && !Same(p, a) && !Same(p, b) && !Same(p, c) && InTriangle(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.X, p.Y);

    private static bool IsEar(Node ear)
    {
        var a = ear.Prev;
        var b = ear;
        var c = ear.Next;
        if (Cross(a, b, c) <= 0)
            return false;
        var minX = Math.Min(a.X, Math.Min(b.X, c.X));
        var maxX = Math.Max(a.X, Math.Max(b.X, c.X));
        var minY = Math.Min(a.Y, Math.Min(b.Y, c.Y));
        var maxY = Math.Max(a.Y, Math.Max(b.Y, c.Y));
        for (var p = c.Next; p != a; p = p.Next)
        {
            if (p.X < minX || p.X > maxX || p.Y < minY || p.Y > maxY || Same(p, a) || Same(p, b) || Same(p, c))
                continue;
            // Any other vertex in the closed triangle keeps it from being an ear.
            if (InTriangle(a.X, a.Y, b.X, b.Y, c.X, c.Y, p.X, p.Y))
                return false;
        }
        return true;
    }
}
