using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Physics;

/// <summary>
/// A 2D shape on the world X-Y plane, given as an outline in the object's local space and placed by its transform.
/// A collider marked <see cref="isHole"/> is never hit itself: it cuts its outline out of the polygon collider on
/// its parent object. A ray that starts inside the solid area finds the next place where it enters it.
/// </summary>
public abstract class Collider2D : Behaviour, IPhysicsBody, ITransformWatcher
{
    private Vector2 offsetValue;
    private bool hole;
    private Vector2[] world = new Vector2[4];
    private int worldCount;
    private bool counterClockwise;
    private Vector3 worldMin;
    private Vector3 worldMax;

    /// <summary>Moves the outline within the object's local space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            offsetValue = value;
            ShapeChanged();
        }
    }

    /// <summary>True when this outline is a hole of the polygon collider on the parent object.</summary>
    public bool isHole
    {
        get => hole;
        set => hole = value;
    }

    /// <summary>The world box around the outline (z is zero).</summary>
    public Bounds bounds
    {
        get
        {
            EnsureCurrent();
            var result = default(Bounds);
            result.SetMinMax(new Vector3(worldMin.X, worldMin.Y, 0f), new Vector3(worldMax.X, worldMax.Y, 0f));
            return result;
        }
    }

    int IPhysicsBody.Slot
    {
        get => Slot;
        set => Slot = value;
    }

    int IPhysicsBody.Leaf { get; set; } = -1;

    bool IPhysicsBody.Queued { get; set; }

    internal int Slot { get; private set; } = -1;

    internal ReadOnlySpan<Vector2> WorldOutline => world.AsSpan(0, worldCount);

    /// <summary>True when the world point (x, y) lies in the solid area (holes excluded).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        EnsureCurrent();
        return Contains(point);
    }

    internal bool Contains(Vector2 point)
    {
        if (point.X < worldMin.X || point.X > worldMax.X || point.Y < worldMin.Y || point.Y > worldMax.Y
            || !Outline2D.Contains(WorldOutline, point))
        {
            return false;
        }
        if (transform.childCount == 0)
        {
            return true;
        }
        foreach (var h in Holes())
        {
            if (Outline2D.Contains(h.WorldOutline, point))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The nearest place along a normalised ray where it enters the solid area, up to <paramref name="maxDistance"/>.</summary>
    internal bool Cast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = maxDistance;
        normal = default;
        var found = Outline2D.Enter(WorldOutline, counterClockwise, true, origin, direction, ref distance, ref normal);
        if (transform.childCount > 0)
        {
            foreach (var h in Holes())
            {
                found |= Outline2D.Enter(h.WorldOutline, h.counterClockwise, false, origin, direction, ref distance, ref normal);
            }
        }
        return found;
    }

    void IPhysicsBody.Refresh(out Vector3 min, out Vector3 max) => Refresh(out min, out max);

    void ITransformWatcher.WorldChanged() => Physics2D.Bodies.MarkMoved(this);

    /// <summary>Writes the local outline (before <see cref="offset"/>) into <paramref name="points"/>; returns the count.</summary>
    private protected abstract int LocalOutline(ref Vector2[] points);

    /// <summary>Call after a shape setting changed.</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0)
        {
            Physics2D.Bodies.MarkMoved(this);
        }
    }

    protected override void OnEnable()
    {
        transform.AddWatcher(this);
        Physics2D.Bodies.Add(this);
    }

    protected override void OnDisable()
    {
        transform.RemoveWatcher(this);
        Physics2D.Bodies.Remove(this);
    }

    private void EnsureCurrent()
    {
        if (Slot < 0)
        {
            Refresh(out _, out _);
        }
        else
        {
            Physics2D.Bodies.Sync();
        }
    }

    private void Refresh(out Vector3 min, out Vector3 max)
    {
        worldCount = LocalOutline(ref world);
        var toWorld = transform.localToWorldMatrix;
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        for (var i = 0; i < worldCount; i++)
        {
            var p = Vector3.Transform(new Vector3(world[i] + offsetValue, 0f), toWorld);
            var flat = new Vector2(p.X, p.Y);
            world[i] = flat;
            lo = Vector2.Min(lo, flat);
            hi = Vector2.Max(hi, flat);
        }
        counterClockwise = Outline2D.SignedArea(WorldOutline) > 0f;
        // The tree is shared with 3D boxes; a slab in z keeps 2D rays (z = 0) inside it.
        worldMin = min = new Vector3(lo, -1f);
        worldMax = max = new Vector3(hi, 1f);
    }

    private HoleList Holes() => new(transform);

    /// <summary>The live hole colliders on the direct children, walked without allocating.</summary>
    private readonly struct HoleList(Transform parent)
    {
        public Enumerator GetEnumerator() => new(parent);

        public struct Enumerator(Transform parent)
        {
            private int child = -1;
            private int component = -1;

            public Collider2D Current { get; private set; } = null!;

            public bool MoveNext()
            {
                while (true)
                {
                    if (child >= 0)
                    {
                        var components = parent.GetChild(child).gameObject.components;
                        while (++component < components.Count)
                        {
                            if (components[component] is Collider2D { hole: true, Slot: >= 0 } found)
                            {
                                Current = found;
                                return true;
                            }
                        }
                    }
                    if (++child >= parent.childCount)
                    {
                        return false;
                    }
                    component = -1;
                }
            }
        }
    }
}
