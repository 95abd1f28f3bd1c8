/*
 * Supplies a rectangle's corners as an outline around zero, without adding the offset.
 */
using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on the collider's offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    private protected override int LocalOutline(ref Vector2[] points)
    {
        // A negative size acts like a positive one. The array must already hold four points; size
        // (2, 1) gives corners at ±1, ±0.5.
        var half = Vector2.Abs(sizeValue) * 0.5f;
        points[0] = new Vector2(-half.X, -half.Y);
        points[1] = new Vector2(half.X, -half.Y);
        points[2] = new Vector2(half.X, half.Y);
        points[3] = new Vector2(-half.X, half.Y);
        return 4;
    }
}
