/*
 * Answers point and ray queries on the X-Y plane by walking the tree of live 2D colliders with
 * struct visitors. Collider2D registers itself in Bodies while enabled and queues there when its
 * transform or shape changes, so each query must sync before it walks: ray calls do so in Prepare,
 * point calls directly. The tree works in 3D, so queries enter it at z = 0, inside the slab from
 * -1 to 1 that each collider's box spans. Visitors filter by layer, skip hole colliders, and leave
 * the exact test to Collider2D.Contains or Cast, which subtract the holes.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>
/// Queries against the 2D colliders on the X-Y plane: which colliders hold a point, and ray casts with a distance
/// and a layer mask. A ray with a zero or non-finite direction or origin, or a negative or NaN distance, hits nothing.
/// </summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = Physics.DefaultRaycastLayers;
    public const int AllLayers = Physics.AllLayers;

    /// <summary>
    /// Holds hole colliders as well as solid ones; Usable sorts them out during a walk.
    /// </summary>
    internal static ColliderSet<Collider2D> Bodies { get; } = new(0.1f);

    /// <summary>A collider on the mask's layers whose solid area holds the point, or none.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        // Checked before the sync, so a point that cannot match costs no refresh.
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return null;
        }
        Bodies.Sync();
        // With neither list nor array, the visitor stops at the first match. Where colliders
        // overlap, the one returned depends on the order of the tree walk, not on depth or
        // distance.
        var visitor = new PointVisitor(point, layerMask, null, null);
        Bodies.Tree.Query(new Vector3(point, 0f), ref visitor);
        return visitor.First;
    }

    /// <summary>Every collider on the mask's layers whose solid area holds the point.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers)
    {
        var found = new List<Collider2D>();
        if (float.IsFinite(point.X) && float.IsFinite(point.Y))
        {
            Bodies.Sync();
            // Given a list, the visitor never ends the walk early, so all matches are gathered, in
            // walk order.
            var visitor = new PointVisitor(point, layerMask, found, null);
            Bodies.Tree.Query(new Vector3(point, 0f), ref visitor);
        }
        return [.. found];
    }

    /// <summary>Writes up to <c>results.Length</c> colliders holding the point and returns how many.</summary>
    public static int OverlapPointNonAlloc(Vector2 point, Collider2D[] results, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y))
        {
            return 0;
        }
        Bodies.Sync();
        // The walk ends as soon as the array is full, so which colliders are kept when more would
        // match depends on walk order.
        var visitor = new PointVisitor(point, layerMask, null, results);
        Bodies.Tree.Query(new Vector3(point, 0f), ref visitor);
        return visitor.Count;
    }

    /// <summary>The nearest hit along the ray; an empty hit (no collider) when nothing is hit.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // On success direction has unit length and the tree is current; both are needed by the
        // walk below.
        if (!Prepare(origin, ref direction, distance))
        {
            return default;
        }
        var visitor = new NearestVisitor(origin, direction, distance, layerMask);
        Bodies.Tree.Raycast(new Vector3(origin, 0f), new Vector3(direction, 0f), ref visitor);
        // Two distances are passed: the visitor's, narrowed to the hit, and the caller's original
        // one, which MakeHit needs for the fraction.
        return visitor.Best is null ? default : MakeHit(visitor.Best, origin, direction, visitor.MaxDistance, visitor.Normal, distance);
    }

    /// <summary>The collider of the nearest hit along the ray, or none: for callers that need only what was hit.</summary>
    public static Collider2D? RaycastCollider(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        if (!Prepare(origin, ref direction, distance))
        {
            return null;
        }
        // The same walk as in Raycast, but the collider is returned directly, without building a
        // hit.
        var visitor = new NearestVisitor(origin, direction, distance, layerMask);
        Bodies.Tree.Raycast(new Vector3(origin, 0f), new Vector3(direction, 0f), ref visitor);
        return visitor.Best;
    }

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit2D>();
        if (Prepare(origin, ref direction, distance))
        {
            var visitor = new AllVisitor(origin, direction, distance, layerMask, hits, null);
            Bodies.Tree.Raycast(new Vector3(origin, 0f), new Vector3(direction, 0f), ref visitor);
            // The tree hands out leaves in no distance order, so the hits are sorted once the walk
            // is done.
            hits.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        }
        return [.. hits];
    }

    /// <summary>Writes up to <c>results.Length</c> hits, nearest first, and returns how many; allocates nothing.</summary>
    public static int RaycastNonAlloc(Vector2 origin, Vector2 direction, RaycastHit2D[] results, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Prepare(origin, ref direction, distance))
        {
            return 0;
        }
        var visitor = new AllVisitor(origin, direction, distance, layerMask, null, results);
        Bodies.Tree.Raycast(new Vector3(origin, 0f), new Vector3(direction, 0f), ref visitor);
        // Limits the sort to the entries written by this call; older contents behind them stay in
        // place.
        Array.Sort(results, 0, visitor.Count, HitOrder.Instance);
        return visitor.Count;
    }

    /// <summary>
    /// Validates the ray, normalises the direction in place and syncs the tree, in that order. A
    /// rejected ray leaves the direction unchanged and triggers no refresh.
    /// </summary>
    private static bool Prepare(Vector2 origin, ref Vector2 direction, float distance)
    {
        var length = direction.Length();
        // The negated comparison also rejects a NaN length, and the finite test rejects one that
        // overflowed. A distance of zero or positive infinity is allowed.
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !(length > 1e-20f) || !float.IsFinite(length)
            || float.IsNaN(distance) || distance < 0f)
        {
            return false;
        }
        direction /= length;
        Bodies.Sync();
        return true;
    }

    /// <summary>
    /// Records slot and generation, so that the hit stops matching once its collider is removed.
    /// The fraction is the share of the cast that was used: a hit at 2.5 in a cast of 10 gives
    /// 0.25. It is 0 for an endless cast, and also for a cast of length zero, where the division
    /// would be 0 / 0.
    /// </summary>
    private static RaycastHit2D MakeHit(Collider2D collider, Vector2 origin, Vector2 direction, float distance, Vector2 normal, float castDistance) => new()
    {
        slot = collider.Slot,
        generation = Bodies.GenerationOf(collider.Slot),
        point = origin + (direction * distance),
        normal = normal,
        distance = distance,
        fraction = float.IsPositiveInfinity(castDistance) || castDistance <= 0f ? 0f : distance / castDistance,
    };

    /// <summary>
    /// Holes have leaves of their own in the tree but must not be reported; they count only when
    /// their parent's collider tests its children. Bit n of the mask stands for layer n.
    /// </summary>
    private static bool Usable(Collider2D collider, int mask) => !collider.isHole && (mask & (1 << collider.gameObject.layer)) != 0;

    /// <summary>
    /// A single shared instance keeps the array sort from creating a comparer per call.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit2D>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit2D a, RaycastHit2D b) => a.distance.CompareTo(b.distance);
    }

    /// <summary>
    /// One visitor for three calls: first match only, all matches into a list, or matches into an
    /// array until it is full.
    /// </summary>
    private struct PointVisitor(Vector2 point, int mask, List<Collider2D>? list, Collider2D[]? array) : ILeafVisitor
    {
        public Collider2D? First;
        public int Count;

        /// <summary>
        /// A point test has no ray length to narrow, so this stays at zero.
        /// </summary>
        public readonly float MaxDistance => 0f;

        public bool Visit(int item)
        {
            var collider = Bodies.Get(item);
            if (!Usable(collider, mask) || !collider.Contains(point))
            {
                return true;
            }
            // Keeps the earliest match when the walk goes on to find others.
            First ??= collider;
            list?.Add(collider);
            if (array is not null && Count < array.Length)
            {
                array[Count] = collider;
            }
            Count++;
            // True continues the walk: always with a list, with an array only while room is left,
            // and never when just the first match is wanted.
            return list is not null || (array is not null && Count < array.Length);
        }
    }

    private struct NearestVisitor(Vector2 origin, Vector2 direction, float distance, int mask) : ILeafVisitor
    {
        public Collider2D? Best;
        public Vector2 Normal;

        /// <summary>
        /// Starts at the caller's distance and drops to that of each accepted hit, which limits the
        /// rest of the walk.
        /// </summary>
        public float MaxDistance { readonly get; private set; } = distance;

        public bool Visit(int item)
        {
            var collider = Bodies.Get(item);
            // Outline2D.Enter accepts an entry exactly at the limit, so of two colliders entered
            // at the same distance the one visited later wins.
            if (Usable(collider, mask) && collider.Cast(origin, direction, MaxDistance, out var d, out var n))
            {
                Best = collider;
                Normal = n;
                MaxDistance = d;
            }
            return true;
        }
    }

    /// <summary>
    /// Cast gives only the nearest entry, so a collider yields one hit even if the ray leaves and
    /// enters it again.
    /// </summary>
    private struct AllVisitor(Vector2 origin, Vector2 direction, float distance, int mask, List<RaycastHit2D>? list, RaycastHit2D[]? array) : ILeafVisitor
    {
        public int Count;

        /// <summary>
        /// Not narrowed by hits, since colliders behind the nearest one count too.
        /// </summary>
        public readonly float MaxDistance => distance;

        public bool Visit(int item)
        {
            var collider = Bodies.Get(item);
            if (!Usable(collider, mask) || !collider.Cast(origin, direction, distance, out var d, out var n))
            {
                return true;
            }
            var hit = MakeHit(collider, origin, direction, d, n, distance);
            if (list is not null)
            {
                list.Add(hit);
                return true;
            }
            if (Count < array!.Length)
            {
                array[Count++] = hit;
                return true;
            }
            // Looks for the farthest kept hit that is also farther than the new one; -1 means
            // there is none. With 4, 7 and 6 kept, a new hit at 5 replaces the 7, while one at 8
            // is dropped. An empty array skips the loop and keeps nothing.
            var far = -1;
            for (var i = 0; i < array.Length; i++)
            {
                if (array[i].distance > d && (far < 0 || array[i].distance > array[far].distance))
                {
                    far = i;
                }
            }
            if (far >= 0)
            {
                // Count stays the same, as one hit takes the place of another. The order is
                // restored by the sort after the walk.
                array[far] = hit;
            }
            return true;
        }
    }
}
