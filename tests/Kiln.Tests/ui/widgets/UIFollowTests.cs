using System.Numerics;
using Kiln.Cam;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.Widgets;

/// <summary>
/// A name plate under the overlay root UI of the 1280 × 720 screen following a world point seen by an orthographic
/// map camera that shows world (x, y) at screen (640 + x, 360 + y), so root-UI points equal world points.
/// </summary>
[Collection(ResourceCollection.Name)]
public sealed class UIFollowTests : ViewTest
{
    private readonly RectTransform plate;
    private readonly UIFollow follow;
    private readonly Transform hero;

    public UIFollowTests()
    {
        Boot.AddComponent<CameraManager>();
        var map = new GameObject("MapCamera").AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 360;
        map.transform.position = new Vector3(0, 0, -10);
        CameraManager.SetMapCamera(map.transform);
        plate = ControlFactory.CreateRect("Plate", Root.transform, new Vector2(80, 20), new Vector2(-7, -7));
        follow = plate.gameObject.AddComponent<UIFollow>();
        hero = new GameObject("Hero").transform;
        hero.position = new Vector3(100, 50, 0);
        // The root canvas takes the screen's size on its first frame.
        Step();
    }

    [Fact]
    public void ThePlateStandsOverTheTargetAndIsLeftAloneWhileTheTargetStandsStill()
    {
        Assert.Equal(new Vector2(-7, -7), plate.anchoredPosition);
        follow.SetTarget(hero, new Vector3(0, 20, 0));
        Step();
        Assert.Equal(new Vector2(100, 70), plate.anchoredPosition);
        Assert.Equal(new Vector2(740, 430), follow.screenPoint);

        plate.anchoredPosition = new Vector2(1, 2);
        Step();
        Assert.Equal(new Vector2(1, 2), plate.anchoredPosition);

        hero.position = new Vector3(-200, 0, 0);
        Step();
        Assert.Equal(new Vector2(-200, 20), plate.anchoredPosition);
    }

    [Fact]
    public void ADestroyedTargetLeavesThePlateWhereItIs()
    {
        follow.SetTarget(hero, Vector3.Zero);
        Step();
        var placed = plate.anchoredPosition;
        Assert.True(Vector2.Distance(new Vector2(100, 50), placed) < 1e-3f, $"placed at {placed}");
        // Moved, then destroyed: its last place is not followed.
        hero.position = new Vector3(-300, 0, 0);
        EngineObject.DestroyImmediate(hero.gameObject);
        Step();
        Step();
        Assert.Equal(placed, plate.anchoredPosition);
    }
}
