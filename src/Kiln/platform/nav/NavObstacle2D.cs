using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Nav;

/// <summary>Cuts the outline of the polygon collider on its object out of the walkable area, while enabled.</summary>
public sealed class NavObstacle2D : ScriptBehaviour
{
    private static readonly List<NavObstacle2D> LiveObstacles = [];

    internal static IReadOnlyList<NavObstacle2D> Live => LiveObstacles;

    protected override void OnEnable()
    {
        LiveObstacles.Add(this);
        NavMap2D.MarkChanged();
    }

    protected override void OnDisable()
    {
        LiveObstacles.Remove(this);
        NavMap2D.MarkChanged();
    }

    /// <summary>The collider's outline in scene coordinates; none without a collider.</summary>
    internal Vector2[]? WorldOutline() => GetComponent<PolygonCollider2D>() is { } collider ? NavMap2D.ToWorld(collider) : null;
}
