using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kiln.Engine.Physics;

/// <summary>
/// A dynamic bounding-volume tree of axis-aligned boxes: leaves hold a box grown by a margin, so a collider that
/// moves a little keeps its leaf; inserts pick the sibling of least added area and rotations keep the tree balanced.
/// </summary>
internal sealed class AabbTree
{
    private const int Null = -1;

    private Node[] nodes = new Node[16];
    private int root = Null;
    private int freeList = Null;
    private int nodeCount;
    private int[] stack = new int[64];
    private float[] stackEntries = new float[64];

    public int height => root == Null ? 0 : nodes[root].height;

    /// <summary>Adds a leaf for <paramref name="item"/> around the box; returns the leaf's id.</summary>
    public int Insert(Vector3 min, Vector3 max, int item, float margin)
    {
        var leaf = Allocate();
        ref var node = ref nodes[leaf];
        node.min = min - new Vector3(margin);
        node.max = max + new Vector3(margin);
        node.item = item;
        node.height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        Free(leaf);
    }

    /// <summary>Moves a leaf when the box left its grown box; returns whether the tree changed.</summary>
    public bool Move(int leaf, Vector3 min, Vector3 max, float margin)
    {
        ref var node = ref nodes[leaf];
        if (min.X >= node.min.X && min.Y >= node.min.Y && min.Z >= node.min.Z
            && max.X <= node.max.X && max.Y <= node.max.Y && max.Z <= node.max.Z)
        {
            return false;
        }
        RemoveLeaf(leaf);
        node = ref nodes[leaf];
        node.min = min - new Vector3(margin);
        node.max = max + new Vector3(margin);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>
    /// Visits the leaves whose boxes the ray crosses before <c>visitor.MaxDistance</c>, which the visitor may
    /// shorten as it finds hits; stops when the visitor returns false.
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 direction, ref TVisitor visitor)
        where TVisitor : struct, ILeafVisitor
    {
        if (root == Null)
        {
            return;
        }
        var inverse = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var nodeArray = nodes;
        var first = Enter(origin, inverse, nodeArray[root].min, nodeArray[root].max, visitor.MaxDistance);
        if (first > visitor.MaxDistance)
        {
            return;
        }
        // The nearer child is walked first, so a near hit shortens the ray before far boxes are looked at; each
        // entry keeps the distance where the ray enters its box, to skip it once a nearer hit is known.
        var work = stack;
        var entries = stackEntries;
        var count = 0;
        work[count] = root;
        entries[count++] = first;
        while (count > 0)
        {
            count--;
            if (entries[count] > visitor.MaxDistance)
            {
                continue;
            }
            ref var node = ref nodeArray[work[count]];
            if (node.height == 0)
            {
                if (!visitor.Visit(node.item))
                {
                    return;
                }
                continue;
            }
            var limit = visitor.MaxDistance;
            var c1 = node.child1;
            var c2 = node.child2;
            var t1 = Enter(origin, inverse, nodeArray[c1].min, nodeArray[c1].max, limit);
            var t2 = Enter(origin, inverse, nodeArray[c2].min, nodeArray[c2].max, limit);
            if (t1 > t2)
            {
                (c1, c2) = (c2, c1);
                (t1, t2) = (t2, t1);
            }
            if (count + 2 > work.Length)
            {
                Array.Resize(ref stack, work.Length * 2);
                Array.Resize(ref stackEntries, work.Length * 2);
                work = stack;
                entries = stackEntries;
            }
            if (t2 <= limit)
            {
                work[count] = c2;
                entries[count++] = t2;
            }
            if (t1 <= limit)
            {
                work[count] = c1;
                entries[count++] = t1;
            }
        }
    }

    /// <summary>Visits the leaves whose boxes hold the point.</summary>
    public void Query<TVisitor>(Vector3 point, ref TVisitor visitor)
        where TVisitor : struct, ILeafVisitor
    {
        if (root == Null)
        {
            return;
        }
        var work = stack;
        var count = 0;
        work[count++] = root;
        while (count > 0)
        {
            var id = work[--count];
            ref var node = ref nodes[id];
            if (point.X < node.min.X || point.Y < node.min.Y || point.Z < node.min.Z
                || point.X > node.max.X || point.Y > node.max.Y || point.Z > node.max.Z)
            {
                continue;
            }
            if (node.height == 0)
            {
                if (!visitor.Visit(node.item))
                {
                    return;
                }
                continue;
            }
            if (count + 2 > work.Length)
            {
                Array.Resize(ref stack, work.Length * 2);
                Array.Resize(ref stackEntries, work.Length * 2);
                work = stack;
            }
            work[count++] = node.child2;
            work[count++] = node.child1;
        }
    }

    // A zero component would give 0 * infinity on a slab boundary; a huge finite inverse keeps the test exact.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Inverse(float value) => value == 0f ? 1e30f : 1f / value;

    /// <summary>The distance where the ray enters the box, or infinity when it misses it before <paramref name="maxDistance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Enter(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance)
    {
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return (d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X);
    }

    private int Allocate()
    {
        int id;
        if (freeList != Null)
        {
            id = freeList;
            freeList = nodes[id].parent;
        }
        else
        {
            if (nodeCount == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
            }
            id = nodeCount++;
        }
        nodes[id] = new Node { parent = Null, child1 = Null, child2 = Null, height = 0, item = -1 };
        return id;
    }

    private void Free(int id)
    {
        nodes[id].parent = freeList;
        nodes[id].height = -1;
        freeList = id;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].parent = Null;
            return;
        }
        var leafMin = nodes[leaf].min;
        var leafMax = nodes[leaf].max;
        var index = root;
        while (nodes[index].height > 0)
        {
            ref var node = ref nodes[index];
            var child1 = node.child1;
            var child2 = node.child2;
            var area = Area(node.min, node.max);
            var combined = Area(Vector3.Min(node.min, leafMin), Vector3.Max(node.max, leafMax));
            var cost = 2f * combined;
            var inheritance = 2f * (combined - area);
            var cost1 = DescendCost(child1, leafMin, leafMax) + inheritance;
            var cost2 = DescendCost(child2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }
            index = cost1 < cost2 ? child1 : child2;
        }
        var sibling = index;
        var oldParent = nodes[sibling].parent;
        var newParent = Allocate();
        ref var parent = ref nodes[newParent];
        parent.parent = oldParent;
        parent.min = Vector3.Min(leafMin, nodes[sibling].min);
        parent.max = Vector3.Max(leafMax, nodes[sibling].max);
        parent.height = nodes[sibling].height + 1;
        parent.child1 = sibling;
        parent.child2 = leaf;
        nodes[sibling].parent = newParent;
        nodes[leaf].parent = newParent;
        if (oldParent == Null)
        {
            root = newParent;
        }
        else if (nodes[oldParent].child1 == sibling)
        {
            nodes[oldParent].child1 = newParent;
        }
        else
        {
            nodes[oldParent].child2 = newParent;
        }
        Refit(nodes[leaf].parent);
    }

    private float DescendCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref var node = ref nodes[child];
        var grown = Area(Vector3.Min(node.min, leafMin), Vector3.Max(node.max, leafMax));
        return node.height == 0 ? grown : grown - Area(node.min, node.max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        var parent = nodes[leaf].parent;
        var grandParent = nodes[parent].parent;
        var sibling = nodes[parent].child1 == leaf ? nodes[parent].child2 : nodes[parent].child1;
        if (grandParent == Null)
        {
            root = sibling;
            nodes[sibling].parent = Null;
            Free(parent);
            return;
        }
        if (nodes[grandParent].child1 == parent)
        {
            nodes[grandParent].child1 = sibling;
        }
        else
        {
            nodes[grandParent].child2 = sibling;
        }
        nodes[sibling].parent = grandParent;
        Free(parent);
        Refit(grandParent);
    }

    // Walks up from a changed node, balancing and refitting boxes and heights.
    private void Refit(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var node = ref nodes[index];
            ref var a = ref nodes[node.child1];
            ref var b = ref nodes[node.child2];
            node.height = 1 + Math.Max(a.height, b.height);
            node.min = Vector3.Min(a.min, b.min);
            node.max = Vector3.Max(a.max, b.max);
            index = node.parent;
        }
    }

    // Rotates a child up when the two sides differ in height by more than one; returns the node now in A's place.
    private int Balance(int iA)
    {
        ref var a = ref nodes[iA];
        if (a.height < 2)
        {
            return iA;
        }
        var iB = a.child1;
        var iC = a.child2;
        var balance = nodes[iC].height - nodes[iB].height;
        if (balance > 1)
        {
            return Rotate(iA, iC, iB, true);
        }
        if (balance < -1)
        {
            return Rotate(iA, iB, iC, false);
        }
        return iA;
    }

    // Lifts the taller child (up) above A; its taller grandchild stays under it, the other moves under A.
    private int Rotate(int iA, int iUp, int iOther, bool upIsChild2)
    {
        ref var a = ref nodes[iA];
        ref var up = ref nodes[iUp];
        var iF = up.child1;
        var iG = up.child2;
        up.child1 = iA;
        up.parent = a.parent;
        a.parent = iUp;
        if (up.parent == Null)
        {
            root = iUp;
        }
        else if (nodes[up.parent].child1 == iA)
        {
            nodes[up.parent].child1 = iUp;
        }
        else
        {
            nodes[up.parent].child2 = iUp;
        }
        int keep, move;
        if (nodes[iF].height > nodes[iG].height)
        {
            keep = iF;
            move = iG;
        }
        else
        {
            keep = iG;
            move = iF;
        }
        up.child2 = keep;
        if (upIsChild2)
        {
            a.child2 = move;
        }
        else
        {
            a.child1 = move;
        }
        nodes[move].parent = iA;
        ref var other = ref nodes[iOther];
        ref var moved = ref nodes[move];
        a.min = Vector3.Min(other.min, moved.min);
        a.max = Vector3.Max(other.max, moved.max);
        a.height = 1 + Math.Max(other.height, moved.height);
        ref var kept = ref nodes[keep];
        up.min = Vector3.Min(a.min, kept.min);
        up.max = Vector3.Max(a.max, kept.max);
        up.height = 1 + Math.Max(a.height, kept.height);
        return iUp;
    }

    private struct Node
    {
        public Vector3 min;
        public Vector3 max;
        public int parent;
        public int child1;
        public int child2;
        public int height;
        public int item;
    }
}
