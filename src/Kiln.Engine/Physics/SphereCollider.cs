/*
 * Casts rays against a sphere held in world space. Refresh derives the world centre and radius
 * from the local values and the transform, and Cast reads only those stored results. A setter
 * changes the local value and calls ShapeChanged, so Cast sees the new shape only after Refresh
 * has run again.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>; the radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private Vector3 worldCenter;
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

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        normal = default;
        if (!RayMath.RaySphere(origin, direction, worldCenter, worldRadius, out distance) || distance > maxDistance)
        {
            return false;
        }
        normal = Vector3.Normalize(origin + (direction * distance) - worldCenter);
        return true;
    }

    private protected override void Refresh(out Vector3 min, out Vector3 max)
    {
        worldCenter = transform.TransformPoint(centerValue);
        var scale = Vector3.Abs(transform.lossyScale);
        // Absolute values keep a mirrored scale or negative radius from giving a negative result:
        // radius 0.5 with scale (1, -3, 2) gives 1.5.
        worldRadius = MathF.Abs(radiusValue) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        min = worldCenter - new Vector3(worldRadius);
        max = worldCenter + new Vector3(worldRadius);
    }
}
