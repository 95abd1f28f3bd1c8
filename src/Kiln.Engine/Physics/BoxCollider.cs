/*
 * Casts rays against a box that may be moved, rotated and scaled, by taking the ray into the
 * object's local space. Refresh derives the matrices from the transform and reports the world
 * bounds; Cast then relies on those matrices, so Refresh must run first and again after the
 * transform changes. Until then the matrices are zero and casts miss.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;
    private Matrix4x4 worldToLocal;
    private Matrix4x4 normalToWorld;
    private bool degenerate;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override bool Cast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (degenerate)
        {
            return false;
        }
        // The local ray keeps the world parameter: t along it is the world distance.
        var o = Vector3.Transform(origin, worldToLocal) - centerValue;
        var d = Vector3.TransformNormal(direction, worldToLocal);
        var half = Vector3.Abs(sizeValue) * 0.5f;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = d[i];
            var hi = half[i];
            // The ray runs along this pair of planes and never crosses them, so it only has to lie
            // between them.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }
                continue;
            }
            // For a unit box and a ray from Z -2 along +Z, this gives 1.5 and 2.5, so the hit is
            // at 1.5 on the -Z face.
            var t1 = (-hi - oi) / di;
            var t2 = (hi - oi) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            if (t1 > enter)
            {
                enter = t1;
                axis = i;
            }
            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }
        // A ray that starts inside has a negative entry and counts as a miss.
        if (axis < 0 || enter < 0f || enter > maxDistance)
        {
            return false;
        }
        var local = Vector3.Zero;
        // The face that was hit looks against the ray.
        local[axis] = d[axis] > 0f ? -1f : 1f;
        normal = Vector3.Normalize(Vector3.TransformNormal(local, normalToWorld));
        distance = enter;
        return true;
    }

    private protected override void Refresh(out Vector3 min, out Vector3 max)
    {
        var toWorld = transform.localToWorldMatrix;
        // Inversion fails when, for example, a scale is 0; Cast then reports no hit, while the
        // bounds below need only toWorld.
        degenerate = !Matrix4x4.Invert(toWorld, out worldToLocal);
        // The transposed inverse keeps normals perpendicular to their faces under uneven scale.
        normalToWorld = Matrix4x4.Transpose(worldToLocal);
        var worldCenter = Vector3.Transform(centerValue, toWorld);
        var half = Vector3.Abs(sizeValue) * 0.5f;
        // Absolute values add up each axis's reach: a unit box turned 45 degrees about Z reaches
        // about 0.707 in X and Y.
        var extents = new Vector3(
            (MathF.Abs(toWorld.M11) * half.X) + (MathF.Abs(toWorld.M21) * half.Y) + (MathF.Abs(toWorld.M31) * half.Z),
            (MathF.Abs(toWorld.M12) * half.X) + (MathF.Abs(toWorld.M22) * half.Y) + (MathF.Abs(toWorld.M32) * half.Z),
            (MathF.Abs(toWorld.M13) * half.X) + (MathF.Abs(toWorld.M23) * half.Y) + (MathF.Abs(toWorld.M33) * half.Z));
        min = worldCenter - extents;
        max = worldCenter + extents;
    }
}
