using System.Numerics;

namespace Kiln.Nav;

/// <summary>What the navigation facade asks of a navigation map. Points are scene coordinates.</summary>
public interface INavigationMap
{
    /// <summary>Set when the outline or an obstacle changed; the map is built again before its next query.</summary>
    bool RegenerateFlag { get; set; }

    void GenerateMap();

    bool PointIsValid(Vector2 point);

    /// <summary>The nearest point on the walkable area's edges.</summary>
    Vector2 GetCloserEdgePoint(Vector2 point);

    /// <summary>Whether a straight line joins the two points inside the walkable area.</summary>
    bool CheckLOS(Vector2 from, Vector2 to);

    /// <summary>Answers with the waypoints and whether a path was found, from the map's next frame.</summary>
    void FindPath(Vector2 start, Vector2 end, Action<List<Vector2>, bool> callback);
}
