using System.Numerics;

namespace Kiln.Engine.Physics;

/// <summary>
/// A simple polygon, convex or not, given by its points in order; holes are hole colliders on child objects.
/// Points that cannot form a simple polygon (fewer than 3, crossing edges, repeated or non-finite points) are
/// refused with an error and the collider keeps its outline.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] outline = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>The outline in local space; reading gives a copy, setting checks the outline first.</summary>
    public Vector2[] points
    {
        get => (Vector2[])outline.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (Outline2D.Problem(value) is { } problem)
            {
                throw new ArgumentException($"Failed to set the points of polygon collider '{name}': {problem}.", nameof(value));
            }
            outline = (Vector2[])value.Clone();
            ShapeChanged();
        }
    }

    public int pointCount => outline.Length;

    private protected override int LocalOutline(ref Vector2[] points)
    {
        if (points.Length < outline.Length)
        {
            points = new Vector2[outline.Length];
        }
        outline.CopyTo(points, 0);
        return outline.Length;
    }
}
