/*
 * Casts rays against a capsule held in world space as a segment and a radius. Refresh derives
 * these from the transform and the local settings and reports the bounds around them; Cast only
 * reads the result, so Refresh must run before it and again after a change.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>
/// A capsule: a segment along local axis <see cref="direction"/> (0 X, 1 Y, 2 Z) swept by <see cref="radius"/>,
/// <see cref="height"/> long from end to end including the caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;
    private Vector3 worldA;
    private Vector3 worldB;
    private float worldRadius;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            ShapeChanged();
        }
    }

    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            // The value indexes vector components in Refresh, so a bad one is refused before
            // anything changes.
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Failed to set the direction of capsule collider '{name}': use 0, 1 or 2.");
            }
            directionValue = value;
            ShapeChanged();
        }
    }

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        // The direction here is the ray's, not the capsule's axis. The distance has meaning only
        // when the cast returns true.
        if (!RayMath.RayCapsule(origin, direction, worldA, worldB, worldRadius, out distance) || distance > maxDistance)
        {
            return false;
        }
        var point = origin + (direction * distance);
        // The surface lies one radius from the segment, so the normal points from the nearest
        // segment point to the hit.
        normal = Vector3.Normalize(point - RayMath.ClosestOnSegment(point, worldA, worldB));
        return true;
    }

    private protected override void Refresh(out Vector3 min, out Vector3 max)
    {
        var scale = Vector3.Abs(transform.lossyScale);
        var axisScale = scale[directionValue];
        // The cross-section stays round under uneven scale by taking the larger side scale: 1 and
        // 3 give 3.
        var sideScale = MathF.Max(scale[(directionValue + 1) % 3], scale[(directionValue + 2) % 3]);
        worldRadius = MathF.Abs(radiusValue) * sideScale;
        // The caps are part of the height: radius 0.5 and height 2 leave 0.5 on each side of the
        // centre. A height below the diameter gives 0, which makes a sphere.
        var half = MathF.Max(0f, (MathF.Abs(heightValue) * axisScale * 0.5f) - worldRadius);
        var axis = Vector3.Zero;
        axis[directionValue] = 1f;
        var worldAxis = transform.TransformDirection(axis);
        var worldCenter = transform.TransformPoint(centerValue);
        worldA = worldCenter - (worldAxis * half);
        worldB = worldCenter + (worldAxis * half);
        min = Vector3.Min(worldA, worldB) - new Vector3(worldRadius);
        max = Vector3.Max(worldA, worldB) + new Vector3(worldRadius);
    }
}
