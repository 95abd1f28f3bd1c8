using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Physics;

/// <summary>Where a 3D ray met a collider. The collider is named by number, so the hit is a plain value.</summary>
public struct RaycastHit
{
    internal int slot;
    internal int generation;

    public Vector3 point { get; set; }

    /// <summary>The surface normal at the hit, pointing out of the collider.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance from the ray's origin to the hit.</summary>
    public float distance { get; set; }

    /// <summary>The collider that was hit; none for an empty hit or when the collider is gone.</summary>
    public readonly Collider? collider => generation == 0 ? null : Physics.Bodies.Find(slot, generation);

    public readonly Transform? transform => collider?.transform;
}
