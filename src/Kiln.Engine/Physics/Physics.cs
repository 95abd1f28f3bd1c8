/*
 * Answers ray queries by walking the bounding-volume tree of the live 3D colliders with a struct
 * visitor that does the exact shape test at each leaf. Colliders add and remove themselves in
 * Bodies as they are enabled and disabled, and queue there when they move. Each query normalises
 * the direction, validates the ray, calls Sync so the tree matches the current transforms, and
 * only then walks. NearestVisitor serves the single-hit calls, while AllVisitor serves Collect,
 * which fills either a growing list or the caller's array.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Physics;

/// <summary>
/// Ray casts against the 3D colliders: the first hit or all hits along a ray, up to a distance, on the layers of
/// a mask. A ray with a zero or non-finite direction or origin, or a negative or NaN distance, hits nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// A mask with one bit set, not a layer number: layer 2 has the value 4. The default mask below
    /// is its complement, so it takes in every layer but that one.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>
    /// The margin is handed to the tree each time a collider is inserted or moved.
    /// </summary>
    internal static ColliderSet<Collider> Bodies { get; } = new(0.1f);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);

    /// <summary>The nearest hit along the ray; false when nothing is hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        // Normalising comes first so that distances along the ray are in world units. It changes
        // only this method's copy of the direction.
        if (!Normalise(ref direction) || !ValidRay(origin, direction, maxDistance))
        {
            return false;
        }
        // Colliders moved since the last query still have old boxes in the tree until this runs.
        Bodies.Sync();
        var visitor = new NearestVisitor(origin, direction, maxDistance, layerMask);
        Bodies.Tree.Raycast(origin, direction, ref visitor);
        if (visitor.Best is null)
        {
            return false;
        }
        // After the walk, the visitor's MaxDistance has shrunk to the distance of the best hit.
        hit = MakeHit(visitor.Best, origin, direction, visitor.MaxDistance, visitor.Normal);
        return true;
    }

    /// <summary>The nearest hit along the ray, for scripts: an empty hit (no collider) when nothing is hit.</summary>
    public static RaycastHit RaycastFirst(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        // The result can be ignored because a miss leaves hit at its default. That has generation
        // 0, whereas a slot's generation is raised to 1 by its first collider, so it names none.
        Raycast(origin, direction, out var hit, maxDistance, layerMask);
        return hit;
    }

    /// <summary>Every collider the ray enters, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit>();
        Collect(origin, direction, maxDistance, layerMask, hits, null);
        return [.. hits];
    }

    /// <summary>Writes up to <c>results.Length</c> hits, nearest first, and returns how many; allocates nothing.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        // A null array throws even when the ray itself is invalid. An empty array is allowed and
        // gives 0, and entries past the returned count are left as they were.
        ArgumentNullException.ThrowIfNull(results);
        return Collect(ray.origin, ray.direction, maxDistance, layerMask, null, results);
    }

    internal static void Sync() => Bodies.Sync();

    /// <summary>
    /// Zero and positive infinity are accepted as distances. Unit length is not checked here.
    /// </summary>
    internal static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        ColliderSet<Collider>.Valid(origin) && ColliderSet<Collider>.Valid(direction) && direction != Vector3.Zero
        && !float.IsNaN(maxDistance) && maxDistance >= 0f;

    /// <summary>
    /// The hit stores slot and generation instead of a reference. Removing a collider raises the
    /// generation, so an older hit no longer matches, even once the slot is reused. The point is
    /// correct only for a unit direction.
    /// </summary>
    internal static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 direction, float distance, Vector3 normal) => new()
    {
        slot = collider.Slot,
        generation = Bodies.GenerationOf(collider.Slot),
        point = origin + (direction * distance),
        normal = normal,
        distance = distance,
    };

    private static bool Normalise(ref Vector3 direction)
    {
        var length = direction.Length();
        // Written as a negated comparison so that a NaN length is rejected too. Very large finite
        // components can overflow to an infinite length, which the second test catches. For
        // example, (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8).
        if (!(length > 1e-20f) || !float.IsFinite(length))
        {
            return false;
        }
        direction /= length;
        return true;
    }

    /// <summary>
    /// Exactly one of list and array must be given; the list wins if both are. An invalid ray
    /// leaves either one untouched.
    /// </summary>
    private static int Collect(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, List<RaycastHit>? list, RaycastHit[]? array)
    {
        if (!Normalise(ref direction) || !ValidRay(origin, direction, maxDistance))
        {
            return 0;
        }
        Bodies.Sync();
        var visitor = new AllVisitor(origin, direction, maxDistance, layerMask, list, array);
        Bodies.Tree.Raycast(origin, direction, ref visitor);
        if (list is not null)
        {
            list.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        }
        else
        {
            // Only the filled part is sorted, as stale entries behind it would otherwise mix with
            // the new hits.
            Array.Sort(array!, 0, visitor.Count, HitOrder.Instance);
        }
        return visitor.Count;
    }

    /// <summary>
    /// One shared comparer, because sorting part of an array takes an IComparer and creating one
    /// per call would allocate.
    /// </summary>
    private sealed class HitOrder : IComparer<RaycastHit>
    {
        public static readonly HitOrder Instance = new();

        public int Compare(RaycastHit a, RaycastHit b) => a.distance.CompareTo(b.distance);
    }

    /// <summary>
    /// Passed by reference to the walk, so the best hit found so far survives from leaf to leaf.
    /// </summary>
    private struct NearestVisitor(Vector3 origin, Vector3 direction, float maxDistance, int mask) : ILeafVisitor
    {
        public Collider? Best;
        public Vector3 Normal;

        /// <summary>
        /// Shrinks with each hit, so the walk can disregard leaves beyond it and later casts must
        /// end within it.
        /// </summary>
        public float MaxDistance { readonly get; private set; } = maxDistance;

        public bool Visit(int item)
        {
            var collider = Bodies.Get(item);
            if ((mask & (1 << collider.gameObject.layer)) != 0
                && collider.Cast(origin, direction, MaxDistance, out var distance, out var n))
            {
                Best = collider;
                Normal = n;
                MaxDistance = distance;
            }
            // Keeps walking, since a leaf visited later may hold a nearer hit.
            return true;
        }
    }

    private struct AllVisitor(Vector3 origin, Vector3 direction, float maxDistance, int mask, List<RaycastHit>? list, RaycastHit[]? array) : ILeafVisitor
    {
        public int Count;

        /// <summary>
        /// Stays at the full cast distance, because hits behind the nearest one are wanted too.
        /// </summary>
        public readonly float MaxDistance => maxDistance;

        public bool Visit(int item)
        {
            var collider = Bodies.Get(item);
            if ((mask & (1 << collider.gameObject.layer)) == 0
                || !collider.Cast(origin, direction, maxDistance, out var distance, out var n))
            {
                return true;
            }
            var hit = MakeHit(collider, origin, direction, distance, n);
            if (list is not null)
            {
                list.Add(hit);
            }
            else if (Count < array!.Length)
            {
                array[Count] = hit;
            }
            else
            {
                // Full: keep the nearest hits by replacing the farthest kept one.
                var far = 0;
                for (var i = 1; i < array.Length; i++)
                {
                    if (array[i].distance > array[far].distance)
                    {
                        far = i;
                    }
                }
                // With 5 and 9 kept in an array of two, a new hit at 3 replaces the 9, and one at
                // 12 is dropped. The length test covers an empty array, where far names no entry.
                if (array.Length > 0 && distance < array[far].distance)
                {
                    array[far] = hit;
                }
                // Returns before the increment, because a replacement does not change how many
                // hits are held.
                return true;
            }
            Count++;
            return true;
        }
    }
}
