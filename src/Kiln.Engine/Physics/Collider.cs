using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Physics;

/// <summary>
/// A 3D shape that ray casts can hit, placed by its object's transform. It takes part in queries while it is
/// enabled on an active object; a ray that starts inside the shape does not hit it.
/// </summary>
public abstract class Collider : Behaviour, IPhysicsBody, ITransformWatcher
{
    private Vector3 worldMin;
    private Vector3 worldMax;

    /// <summary>The world box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            if (Slot < 0)
            {
                Refresh(out worldMin, out worldMax);
            }
            else
            {
                Physics.Sync();
            }
            var result = default(Bounds);
            result.SetMinMax(worldMin, worldMax);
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

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!Physics.ValidRay(ray.origin, ray.direction, maxDistance))
        {
            return false;
        }
        if (Slot < 0)
        {
            Refresh(out _, out _);
        }
        else
        {
            Physics.Sync();
        }
        if (!Cast(ray.origin, ray.direction, maxDistance, out var distance, out var normal))
        {
            return false;
        }
        hit = Physics.MakeHit(this, ray.origin, ray.direction, distance, normal);
        return true;
    }

    void IPhysicsBody.Refresh(out Vector3 min, out Vector3 max)
    {
        Refresh(out min, out max);
        worldMin = min;
        worldMax = max;
    }

    void ITransformWatcher.WorldChanged() => Physics.Bodies.MarkMoved(this);

    /// <summary>The first distance along a normalised world ray where it enters the shape, with the outward normal there.</summary>
    internal abstract bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>Caches the world shape from the transform and returns its world box.</summary>
    private protected abstract void Refresh(out Vector3 min, out Vector3 max);

    /// <summary>Call after a shape setting changed.</summary>
    private protected void ShapeChanged() => Physics.Bodies.MarkMoved(this);

    protected override void OnEnable()
    {
        transform.AddWatcher(this);
        Physics.Bodies.Add(this);
    }

    protected override void OnDisable()
    {
        transform.RemoveWatcher(this);
        Physics.Bodies.Remove(this);
    }
}
