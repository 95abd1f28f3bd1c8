using System.Numerics;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.View;

[Collection(ResourceCollection.Name)]
public sealed class UIManagerCoordinatesTests : ViewTest
{
    [Fact]
    public void OffsetsAndConversionsFollowTheRectanglesAndTheOverlayRoot()
    {
        // A frame sizes the overlay root to the screen.
        Step();
        var centre = new Vector2(Screen.width / 2f, Screen.height / 2f);
        Assert.Equal(Vector2.Zero, UIManager.ScreenPointToRootUIPoint(centre));
        Assert.Equal(new Vector2(10, -20), UIManager.ScreenPointToRootUIPoint(centre + new Vector2(10, -20)));
        Assert.Equal(centre, UIManager.ScreenPointToWorldPoint(centre));

        var parent = ControlFactory.CreateRect("Parent", Root.transform, new Vector2(1000, 500));
        var rt = ControlFactory.CreateRect("Rect", parent, new Vector2(200, 100), new Vector2(30, 40));
        rt.pivot = new Vector2(0.25f, 0.5f);
        // Pivot offsets go by the rectangle's size, anchor offsets by the parent's, from the maximum anchor.
        Assert.Equal(new Vector2(150, 50), UIManager.GetPivotOffset(rt, Vector2.One));
        Assert.Equal(new Vector2(-500, 250), UIManager.GetAnchorOffset(rt, new Vector2(0, 1)));
        Assert.Equal(new Vector2(30 + 150, 40 + 50), UIManager.GetRootUIPoint(rt, Vector2.One));
        Assert.Equal(new Vector2(30, 40), UIManager.InverseTransformAnchoredPoint(rt, new Vector2(rt.position.X, rt.position.Y)));
        Assert.Equal(new Vector2(-30, -40), UIManager.ScreenPointToLocalUIPoint(rt, centre));
        Assert.Throws<ArgumentException>(() => UIManager.GetAnchorOffsetX(ControlFactory.CreateRect("Loose", null, Vector2.One), 0));
    }

    [Fact]
    public void AWorldPointSeenByTheMapCameraBecomesARootUIPointWithZZero()
    {
        Boot.AddComponent<Kiln.Cam.CameraManager>();
        var map = new Engine.Objects.GameObject("MapCamera").AddComponent<Engine.Rendering.Camera>();
        map.transform.position = new Vector3(0, 0, -10);
        Kiln.Cam.CameraManager.SetMapCamera(map.transform);
        Step();

        var world = new Vector3(2, 1, 0);
        var screen = map.WorldToScreenPoint(world);
        var point = Kiln.Base.EngineHelper.WorldPointToRootUIPoint(world);
        // The overlay root's centre is the screen's centre: the point right and up of the axis is right and up of it.
        Assert.Equal(new Vector3(screen.X - Screen.width / 2f, screen.Y - Screen.height / 2f, 0), point);
        Assert.True(point.X > 0 && point.Y > 0);
    }
}
