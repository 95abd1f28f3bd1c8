using System.Numerics;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;

namespace Kiln.Nav;

/// <summary>
/// The navigation map: the inside of the polygon collider on its object, minus the enabled obstacles. The map
/// enabled last is the current one. Path requests are answered from the next frame.
/// </summary>
public sealed class NavMap2D : ScriptBehaviour, INavigationMap
{
    private readonly Queue<(Vector2 Start, Vector2 End, Action<List<Vector2>, bool> Callback)> requests = new();
    private NavMesh2D? mesh;

    public static NavMap2D? current { get; private set; }

    public bool RegenerateFlag { get; set; } = true;

    /// <summary>The built mesh, built first when a change is pending.</summary>
    public NavMesh2D Mesh
    {
        get
        {
            if (RegenerateFlag || mesh is null)
                GenerateMap();
            return mesh!;
        }
    }

    internal static void MarkChanged()
    {
        if (current is not null)
            current.RegenerateFlag = true;
    }

    protected override void OnEnable()
    {
        current = this;
        RegenerateFlag = true;
    }

    protected override void OnDisable()
    {
        if (current == this)
            current = null;
    }

    protected override void OnDestroy()
    {
        // A request still waiting is answered, so that no caller waits for ever.
        while (requests.TryDequeue(out var request))
            request.Callback([], false);
    }

    public void GenerateMap()
    {
        RegenerateFlag = false;
        var outline = GetComponent<PolygonCollider2D>() is { } collider ? ToWorld(collider) : [];
        var holes = new List<IReadOnlyList<Vector2>>();
        foreach (var obstacle in NavObstacle2D.Live)
        {
            if (obstacle.WorldOutline() is { } hole)
                holes.Add(hole);
        }
        mesh = new NavMesh2D(outline, holes);
    }

    public bool PointIsValid(Vector2 point) => Mesh.IsValid(point);

    public Vector2 GetCloserEdgePoint(Vector2 point) => Mesh.ClosestEdgePoint(point);

    public bool CheckLOS(Vector2 from, Vector2 to) => Mesh.LineOfSight(from, to);

    public void FindPath(Vector2 start, Vector2 end, Action<List<Vector2>, bool> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        requests.Enqueue((start, end, callback));
    }

    protected override void Update()
    {
        for (var n = requests.Count; n > 0 && requests.TryDequeue(out var request); n--)
        {
            var path = new List<Vector2>();
            var found = Mesh.FindPath(request.Start, request.End, path);
            request.Callback(path, found);
        }
    }

    /// <summary>A collider's outline through its object's transform, as (x, y) of scene positions.</summary>
    internal static Vector2[] ToWorld(PolygonCollider2D collider)
    {
        var local = collider.points;
        var world = new Vector2[local.Length];
        for (var i = 0; i < local.Length; i++)
        {
            var p = collider.transform.TransformPoint(new Vector3(local[i], 0));
            world[i] = new Vector2(p.X, p.Y);
        }
        return world;
    }
}
