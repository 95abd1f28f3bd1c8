using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Nav;

namespace GameCore;

/// <summary>
/// The scripts' whole face of the navigation map: the walkable outline and its obstacles from point lists, and
/// point and path queries. Points are scene coordinates, whatever object carries the outline.
/// </summary>
[LuaClass]
public static class Nav2D
{
    private static INavigationMap Map(string operation) =>
        NavMap2D.current ?? throw new InvalidOperationException("Failed to " + operation + " 'Nav2D': there is no navigation map; call SetMain first.");

    /// <summary>Gives <paramref name="go"/> the walkable outline (one collider and one map per object).</summary>
    public static void SetMain(GameObject go, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(go);
        var collider = EngineHelper.CreateSingleComponent<PolygonCollider2D>(go)!;
        collider.points = ToLocal(go, points);
        var map = EngineHelper.CreateSingleComponent<NavMap2D>(go)!;
        map.RegenerateFlag = true;
    }

    /// <summary>A new child of <paramref name="go"/> whose outline is cut out of the walkable area.</summary>
    public static void SetBlock(GameObject go, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(go);
        var block = new GameObject("NavBlock");
        block.transform.SetParent(go.transform, false);
        block.AddComponent<PolygonCollider2D>().points = ToLocal(block, points);
        block.AddComponent<NavObstacle2D>();
    }

    public static void Build()
    {
        var map = Map("build");
        map.RegenerateFlag = false;
        map.GenerateMap();
    }

    public static bool IsValid(Vector2 point) => Map("test a point on").PointIsValid(point);

    public static Vector2 GetCloserPoint(Vector2 target)
    {
        var map = Map("find the closer point on");
        return map.PointIsValid(target) ? target : map.GetCloserEdgePoint(target);
    }

    public static Vector2 GetLOSPoint(Vector2 src, Vector2 tar)
    {
        var closer = GetCloserPoint(tar);
        return Map("test the line of sight on").CheckLOS(src, closer) ? closer : src;
    }

    /// <summary>Asks the map for a path; without a map the callback hears (empty, false) at once.</summary>
    public static void FindPath(Vector2 start, Vector2 goal, Action<List<Vector2>, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (NavMap2D.current is { } map)
            map.FindPath(start, goal, callback);
        else
            callback([], false);
    }

    public static void FindPathCloser(Vector2 start, Vector2 goal, Action<List<Vector2>, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (NavMap2D.current is null)
            callback([], false);
        else
            FindPath(start, GetCloserPoint(goal), callback);
    }

    private static Vector2[] ToLocal(GameObject go, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var local = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = go.transform.InverseTransformPoint(new Vector3(points[i], 0));
            local[i] = new Vector2(p.X, p.Y);
        }
        return local;
    }
}
