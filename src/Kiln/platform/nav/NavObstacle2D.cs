using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Nav;

/// <summary>Cuts the outline of the polygon collider on its object out of the walkable area, while enabled.</summary>
public sealed class NavObstacle2D : ScriptBehaviour
{
    private static readonly List<NavObstacle2D> live = [];

    internal static IReadOnlyList<NavObstacle2D> Live => live;

    protected override void OnEnable()
    {
        live.Add(this);
        NavMap2D.MarkChanged();
    }

    protected override void OnDisable()
    {
        live.Remove(this);
        NavMap2D.MarkChanged();
    }

    /// <summary>The collider's outline in scene coordinates; none without a collider.</summary>
    internal Vector2[]? WorldOutline() => GetComponent<PolygonCollider2D>() is { } collider ? NavMap2D.ToWorld(collider) : null;
}
