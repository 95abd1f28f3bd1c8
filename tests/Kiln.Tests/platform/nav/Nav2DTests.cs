/*
 * Tests `Nav2D`, a static facade over one current map, by way of scene objects. `SetMain` puts the
 * outline on a GameObject, `SetBlock` adds an obstacle as a child, and point queries answer
 * directly. Path requests answer through a callback: within the call when there is no map,
 * otherwise on a later step. Unless a test sets its own outline, positions refer to `Room`, a 10
 * by 10 square with a pillar from (4, 4) to (6, 6).
 */
using System.Numerics;
using GameCore;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Nav;
using Kiln.Tests.Support;

namespace Kiln.Tests.Platform.Nav;

/// <summary>The navigation facade over scene objects: outlines in scene coordinates, obstacles, queries and path requests.</summary>
public sealed class Nav2DTests : FrameworkTest
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Corners run counter-clockwise from the lower left. The order matters where a collider's
    /// points are compared with a box as a list.
    /// </summary>
    private static Vector2[] Box(float x0, float y0, float x1, float y1) => [V(x0, y0), V(x1, y0), V(x1, y1), V(x0, y1)];

    private static GameObject Room(GameObject? go = null)
    {
        go ??= new GameObject("Map");
        Nav2D.SetMain(go, Box(0, 0, 10, 10));
        Nav2D.SetBlock(go, Box(4, 4, 6, 6));
        return go;
    }

    [Fact]
    public void WithoutAMapQueriesFailAndPathsAnswerAtOnceWithNothing()
    {
        var e = Assert.Throws<InvalidOperationException>(() => Nav2D.IsValid(V(1, 1)));
        Assert.Equal("Failed to test a point on 'Nav2D': there is no navigation map; call SetMain first.", e.Message);
        Assert.Throws<InvalidOperationException>(Nav2D.Build);
        Assert.Throws<InvalidOperationException>(() => Nav2D.GetLOSPoint(V(1, 1), V(2, 2)));
        var answers = new List<(int, bool)>();
        Nav2D.FindPath(V(1, 1), V(2, 2), (path, found) => answers.Add((path.Count, found)));
        Nav2D.FindPathCloser(V(1, 1), V(2, 2), (path, found) => answers.Add((path.Count, found)));
        // No frame was stepped, so both callbacks ran inside their calls, each with an empty path.
        Assert.Equal([(0, false), (0, false)], answers);
    }

    [Fact]
    public void PointsAreSceneCoordinatesOnAMovedAndScaledObject()
    {
        var go = new GameObject("Map");
        go.transform.position = new Vector3(100, 50, 0);
        go.transform.localScale = new Vector3(2, 2, 1);
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(-7, 3, 0);
        Nav2D.SetMain(go, Box(100, 50, 110, 60));
        // The holder's own position must not shift the obstacle: (105, 55) is blocked below
        // although the holder stands at (-7, 3).
        Nav2D.SetBlock(holder, Box(104, 54, 106, 56));
        // The collider stores local points: the corner (110, 60) less the position (100, 50),
        // divided by the scale 2, is (5, 5).
        Assert.Equal(Box(0, 0, 5, 5), go.GetComponent<PolygonCollider2D>()!.points);
        Assert.True(Nav2D.IsValid(V(101, 51)));
        Assert.False(Nav2D.IsValid(V(105, 55)));
        Assert.False(Nav2D.IsValid(V(99, 51)));
        Assert.Equal(V(110, 52), Nav2D.GetCloserPoint(V(115, 52)));
    }

    [Fact]
    public void SetMainAgainReusesItsPartsAndEachSetBlockAddsAChild()
    {
        var go = Room();
        Nav2D.SetBlock(go, Box(1, 1, 2, 2));
        Assert.Equal(2, go.transform.childCount);
        Assert.False(Nav2D.IsValid(V(1.5f, 1.5f)));
        // Only the outline is replaced. The pillar set earlier stays, so (5, 5) is still blocked
        // afterwards.
        Nav2D.SetMain(go, Box(0, 0, 20, 10));
        Assert.Single(go.GetComponents<PolygonCollider2D>());
        Assert.Single(go.GetComponents<NavMap2D>());
        // The changed outline is in force at the next query, without Build.
        Assert.True(Nav2D.IsValid(V(15, 5)));
        Assert.False(Nav2D.IsValid(V(5, 5)));
    }

    [Fact]
    public void TheLineOfSightPointIsTheTargetsCloserPointWhenItIsInView()
    {
        Room();
        Nav2D.Build();
        // Behind the pillar: the source itself.
        Assert.Equal(V(1, 5), Nav2D.GetLOSPoint(V(1, 5), V(9, 5)));
        // Outside the room with a clear line to the nearest edge point: that point.
        Assert.Equal(V(10, 2), Nav2D.GetLOSPoint(V(1, 2), V(14, 2)));
        // Inside the pillar, seen from below: the pillar's nearest edge.
        Assert.Equal(V(5, 4), Nav2D.GetLOSPoint(V(5, 1), V(5, 4.5f)));
        // A target inside the area and in view comes back unchanged, not moved to an edge.
        Assert.Equal(V(9, 9), Nav2D.GetLOSPoint(V(9, 1), V(9, 9)));
    }

    [Fact]
    public void PathsAnswerFromTheNextFrameAndTheCloserRequestEndsAtTheObstacleEdge()
    {
        Room();
        var answers = new List<(List<Vector2> Path, bool Found)>();
        // At height 5.5 the pillar's top is 0.5 away and its bottom 1.5, so the shortest way goes
        // over the two top corners.
        Nav2D.FindPath(V(1, 5.5f), V(9, 5.5f), (path, found) => answers.Add((path, found)));
        // The target lies inside the pillar, 0.5 above its lower edge, so the closer request ends
        // at (5, 4). The plain request after it also aims into the pillar and finds nothing.
        Nav2D.FindPathCloser(V(5, 1), V(5, 4.5f), (path, found) => answers.Add((path, found)));
        Nav2D.FindPath(V(1, 1), V(5, 5), (path, found) => answers.Add((path, found)));
        Assert.Empty(answers);
        Step();
        Assert.Equal(3, answers.Count);
        Assert.Equal([V(1, 5.5f), V(4, 6), V(6, 6), V(9, 5.5f)], answers[0].Path);
        Assert.True(answers[0].Found);
        Assert.Equal((true, V(5, 4)), (answers[1].Found, answers[1].Path[^1]));
        Assert.Equal((false, 0), (answers[2].Found, answers[2].Path.Count));
    }

    [Fact]
    public void AnObstacleTurnedOffOpensItsAreaAndADestroyedMapAnswersItsWaitingRequests()
    {
        var go = Room();
        Assert.False(Nav2D.IsValid(V(5, 5)));
        go.transform.GetChild(0).gameObject.SetActive(false);
        Assert.True(Nav2D.IsValid(V(5, 5)));
        var answers = new List<bool>();
        Nav2D.FindPath(V(1, 1), V(9, 9), (_, found) => answers.Add(found));
        // Destruction takes effect within this call, so the waiting request is answered with false
        // without another step.
        EngineObject.DestroyImmediate(go.GetComponent<NavMap2D>());
        Assert.Equal([false], answers);
    }
}
