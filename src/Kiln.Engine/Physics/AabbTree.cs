/*
 * Finds the items whose boxes a ray or point may touch, using a binary tree kept in one array and
 * linked by index. Insert, Move and Remove go through InsertLeaf and RemoveLeaf, which relink a
 * leaf and let Refit rebalance and resize the boxes above it. Raycast and Query walk down from the
 * root and pass the items of matching leaves to the visitor; these are only candidates, because
 * leaf boxes include a margin. Both walks use the same stack, so a visitor must neither start
 * another walk on this tree nor change it.
 */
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

    /// <summary>
    /// Allocate may replace this array with a larger one, so code keeps ids across that call and
    /// takes refs only afterwards; a ref taken earlier would write to the old array.
    /// </summary>
    private Node[] nodes = new Node[16];
    private int root = Null;
    /// <summary>
    /// Head of the chain of freed ids, linked through Parent.
    /// </summary>
    private int freeList = Null;
    private int nodeCount;
    /// <summary>
    /// A walk pops one id before it pushes two, so it holds at most the tree's height plus one; the
    /// array doubles when 64 is too few.
    /// </summary>
    private int[] stack = new int[64];
    private float[] stackEntries = new float[64];

    /// <summary>
    /// An empty tree and a lone leaf both give 0; two leaves give 1.
    /// </summary>
    public int Height => root == Null ? 0 : nodes[root].Height;

    /// <summary>Adds a leaf for <paramref name="item"/> around the box; returns the leaf's id.</summary>
    public int Insert(Vector3 min, Vector3 max, int item, float margin)
    {
        // The id stays valid through Move and ends with Remove, after which Allocate may hand it
        // out again.
        var leaf = Allocate();
        ref var node = ref nodes[leaf];
        node.Min = min - new Vector3(margin);
        node.Max = max + new Vector3(margin);
        node.Item = item;
        node.Height = 0;
        InsertLeaf(leaf);
        return leaf;
    }

    public void Remove(int leaf)
    {
        // Unlinking comes first, since it reads the leaf's Parent, which Free then overwrites with
        // the free chain.
        RemoveLeaf(leaf);
        Free(leaf);
    }

    /// <summary>Moves a leaf when the box left its grown box; returns whether the tree changed.</summary>
    public bool Move(int leaf, Vector3 min, Vector3 max, float margin)
    {
        ref var node = ref nodes[leaf];
        // With a margin of 0.1, a box from 0 to 1 is stored as -0.1 to 1.1. Moved to 0.05..1.05 it
        // still fits and nothing is touched; moved to 0.2..1.2 it passes 1.1, so the leaf is
        // relinked with 0.1..1.3.
        if (min.X >= node.Min.X && min.Y >= node.Min.Y && min.Z >= node.Min.Z
            && max.X <= node.Max.X && max.Y <= node.Max.Y && max.Z <= node.Max.Z)
        {
            return false;
        }
        // RemoveLeaf frees at most the leaf's parent, so the leaf keeps its id, item and height,
        // and InsertLeaf can take the freed node again.
        RemoveLeaf(leaf);
        node = ref nodes[leaf];
        node.Min = min - new Vector3(margin);
        node.Max = max + new Vector3(margin);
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
        // The root is tested here because the loop tests boxes before pushing them, not after
        // popping. A miss comes back as infinity, which lies beyond a finite MaxDistance.
        var first = Enter(origin, inverse, nodeArray[root].Min, nodeArray[root].Max, visitor.MaxDistance);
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
            if (node.Height == 0)
            {
                if (!visitor.Visit(node.Item))
                {
                    return;
                }
                continue;
            }
            var limit = visitor.MaxDistance;
            var c1 = node.Child1;
            var c2 = node.Child2;
            var t1 = Enter(origin, inverse, nodeArray[c1].Min, nodeArray[c1].Max, limit);
            var t2 = Enter(origin, inverse, nodeArray[c2].Min, nodeArray[c2].Max, limit);
            if (t1 > t2)
            {
                (c1, c2) = (c2, c1);
                (t1, t2) = (t2, t1);
            }
            if (count + 2 > work.Length)
            {
                // Growing replaces the fields, so the locals must be pointed at the new arrays
                // before the pushes below.
                Array.Resize(ref stack, work.Length * 2);
                Array.Resize(ref stackEntries, work.Length * 2);
                work = stack;
                entries = stackEntries;
            }
            // The last entry pushed is the first popped, hence the far child goes in before the
            // near one.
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
            // Boxes are tested on popping, the root included; a point exactly on a face counts as
            // inside.
            if (point.X < node.Min.X || point.Y < node.Min.Y || point.Z < node.Min.Z
                || point.X > node.Max.X || point.Y > node.Max.Y || point.Z > node.Max.Z)
            {
                continue;
            }
            if (node.Height == 0)
            {
                if (!visitor.Visit(node.Item))
                {
                    return;
                }
                continue;
            }
            if (count + 2 > work.Length)
            {
                Array.Resize(ref stack, work.Length * 2);
                // The distances are not used here, but Raycast checks only the length of the id
                // stack and relies on both arrays being equally long.
                Array.Resize(ref stackEntries, work.Length * 2);
                work = stack;
            }
            work[count++] = node.Child2;
            work[count++] = node.Child1;
        }
    }

    // A zero component would give 0 * infinity on a slab boundary; a huge finite inverse keeps the test exact.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Inverse(float value) => value == 0f ? 1e30f : 1f / value;

    /// <summary>The distance where the ray enters the box, or infinity when it misses it before <paramref name="maxDistance"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Enter(Vector3 origin, Vector3 inverse, Vector3 min, Vector3 max, float maxDistance)
    {
        // Each axis gives the span of t between its two planes, and the ray is in the box where
        // all three overlap. From the origin along +X, a box with X 2..3 and Y, Z -1..1 gives X
        // 2..3 and huge spans for Y and Z, so it enters at 2; with a maxDistance of 1 the exit
        // becomes 1 and the box is missed.
        var t1 = (min - origin) * inverse;
        var t2 = (max - origin) * inverse;
        var near = Vector3.Min(t1, t2);
        var far = Vector3.Max(t1, t2);
        // The 0 makes a ray that starts inside enter at 0, and rules out a box behind the origin,
        // whose exit is negative.
        var enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        var exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit ? enter : float.PositiveInfinity;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        // Half the surface area; the factor does not matter, as areas are only compared with each
        // other.
        var d = max - min;
        return (d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X);
    }

    private int Allocate()
    {
        int id;
        if (freeList != Null)
        {
            id = freeList;
            // The next free id must be read before the node is reset below.
            freeList = nodes[id].Parent;
        }
        else
        {
            if (nodeCount == nodes.Length)
            {
                Array.Resize(ref nodes, nodes.Length * 2);
            }
            id = nodeCount++;
        }
        nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0, Item = -1 };
        return id;
    }

    private void Free(int id)
    {
        nodes[id].Parent = freeList;
        nodes[id].Height = -1;
        freeList = id;
    }

    private void InsertLeaf(int leaf)
    {
        if (root == Null)
        {
            root = leaf;
            nodes[leaf].Parent = Null;
            return;
        }
        var leafMin = nodes[leaf].Min;
        var leafMax = nodes[leaf].Max;
        var index = root;
        // Goes down to a leaf, or stops early where pairing the new leaf with this whole subtree
        // costs less than entering either child.
        while (nodes[index].Height > 0)
        {
            ref var node = ref nodes[index];
            var child1 = node.Child1;
            var child2 = node.Child2;
            var area = Area(node.Min, node.Max);
            var combined = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            var cost = 2f * combined;
            // Placing the leaf anywhere below also grows this node's box, so that growth is
            // charged to both children.
            var inheritance = 2f * (combined - area);
            // Take unit cubes at X 0..1 and 10..11 under a root of area 23, and a new one at 2..3.
            // Stopping costs 46 and inheritance is 0; the first child grows to 0..3, area 7, the
            // second to 2..11, area 19, so the walk takes the first.
            var cost1 = DescendCost(child1, leafMin, leafMax) + inheritance;
            var cost2 = DescendCost(child2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }
            index = cost1 < cost2 ? child1 : child2;
        }
        var sibling = index;
        var oldParent = nodes[sibling].Parent;
        var newParent = Allocate();
        ref var parent = ref nodes[newParent];
        parent.Parent = oldParent;
        parent.Min = Vector3.Min(leafMin, nodes[sibling].Min);
        parent.Max = Vector3.Max(leafMax, nodes[sibling].Max);
        parent.Height = nodes[sibling].Height + 1;
        parent.Child1 = sibling;
        parent.Child2 = leaf;
        nodes[sibling].Parent = newParent;
        nodes[leaf].Parent = newParent;
        if (oldParent == Null)
        {
            root = newParent;
        }
        else if (nodes[oldParent].Child1 == sibling)
        {
            nodes[oldParent].Child1 = newParent;
        }
        else
        {
            nodes[oldParent].Child2 = newParent;
        }
        // The ancestors still have the boxes and heights from before the insert.
        Refit(nodes[leaf].Parent);
    }

    private float DescendCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref var node = ref nodes[child];
        var grown = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
        // A leaf would get a new parent of the grown size, so all of it counts; an inner node
        // already exists, so only its growth does.
        return node.Height == 0 ? grown : grown - Area(node.Min, node.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == root)
        {
            root = Null;
            return;
        }
        // The parent would be left with one child, so it is dropped and the sibling takes its
        // place. Its links are read now because Free overwrites Parent.
        var parent = nodes[leaf].Parent;
        var grandParent = nodes[parent].Parent;
        var sibling = nodes[parent].Child1 == leaf ? nodes[parent].Child2 : nodes[parent].Child1;
        if (grandParent == Null)
        {
            root = sibling;
            nodes[sibling].Parent = Null;
            Free(parent);
            return;
        }
        if (nodes[grandParent].Child1 == parent)
        {
            nodes[grandParent].Child1 = sibling;
        }
        else
        {
            nodes[grandParent].Child2 = sibling;
        }
        nodes[sibling].Parent = grandParent;
        Free(parent);
        Refit(grandParent);
    }

    // Walks up from a changed node, balancing and refitting boxes and heights.
    private void Refit(int index)
    {
        while (index != Null)
        {
            // Balancing comes first, as it may put another node in this place, whose children are
            // then the ones to read.
            index = Balance(index);
            ref var node = ref nodes[index];
            ref var a = ref nodes[node.Child1];
            ref var b = ref nodes[node.Child2];
            node.Height = 1 + Math.Max(a.Height, b.Height);
            node.Min = Vector3.Min(a.Min, b.Min);
            node.Max = Vector3.Max(a.Max, b.Max);
            index = node.Parent;
        }
    }

    // Rotates a child up when the two sides differ in height by more than one; returns the node now in A's place.
    private int Balance(int iA)
    {
        ref var a = ref nodes[iA];
        // Refit updates the height after this call, so it may be one behind; even then, a stored
        // height of 1 means the sides differ by at most one.
        if (a.Height < 2)
        {
            return iA;
        }
        var iB = a.Child1;
        var iC = a.Child2;
        // With B a leaf and C of height 2, this is 2 and C is lifted. If C's children have heights
        // 1 and 0, A ends at height 1 and C at 2, where A stood at 3 before.
        var balance = nodes[iC].Height - nodes[iB].Height;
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
        var iF = up.Child1;
        var iG = up.Child2;
        up.Child1 = iA;
        // A's old parent must be handed on before A is hung under the lifted node.
        up.Parent = a.Parent;
        a.Parent = iUp;
        if (up.Parent == Null)
        {
            root = iUp;
        }
        else if (nodes[up.Parent].Child1 == iA)
        {
            nodes[up.Parent].Child1 = iUp;
        }
        else
        {
            nodes[up.Parent].Child2 = iUp;
        }
        int keep, move;
        // On equal heights Child1 is the one that moves.
        if (nodes[iF].Height > nodes[iG].Height)
        {
            keep = iF;
            move = iG;
        }
        else
        {
            keep = iG;
            move = iF;
        }
        up.Child2 = keep;
        if (upIsChild2)
        {
            a.Child2 = move;
        }
        else
        {
            a.Child1 = move;
        }
        // Only the moved node changes parent; the kept one already hangs under the lifted node.
        nodes[move].Parent = iA;
        ref var other = ref nodes[iOther];
        ref var moved = ref nodes[move];
        // A is refitted first, because the lifted node's box and height are built from it.
        a.Min = Vector3.Min(other.Min, moved.Min);
        a.Max = Vector3.Max(other.Max, moved.Max);
        a.Height = 1 + Math.Max(other.Height, moved.Height);
        ref var kept = ref nodes[keep];
        up.Min = Vector3.Min(a.Min, kept.Min);
        up.Max = Vector3.Max(a.Max, kept.Max);
        up.Height = 1 + Math.Max(a.Height, kept.Height);
        return iUp;
    }

    /// <summary>
    /// Height is 0 in a leaf, above 0 in an inner node, which has two children, and -1 once freed.
    /// Item has meaning only in leaves.
    /// </summary>
    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height;
        public int Item;
    }
}
