using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Physics;

/// <summary>Where a 2D ray met a collider; an empty hit has no collider.</summary>
public struct RaycastHit2D
{
    internal int slot;
    internal int generation;

    public Vector2 point { get; set; }

    /// <summary>The outline's normal at the hit, pointing out of the solid area.</summary>
    public Vector2 normal { get; set; }

    public float distance { get; set; }

    /// <summary>The hit's distance over the cast's distance (0 for a cast without an end).</summary>
    public float fraction { get; set; }

    public readonly Collider2D? collider => generation == 0 ? null : Physics2D.Bodies.Find(slot, generation);

    public readonly Transform? transform => collider?.transform;
}
