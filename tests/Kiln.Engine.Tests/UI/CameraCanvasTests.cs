/*
 * Follows one canvas in camera space from placement through drawing to a click. The test camera
 * supplies the position and the size of a pixel in world units, from which the canvas gets its own
 * position and scale. Drawing goes through RenderCameraCanvases for that camera, and the click has
 * to pass back through the same camera to reach the image.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class CameraCanvasTests : UITest
{
    [Fact]
    public void ACameraCanvasSitsAtThePlaneDistanceCoveringTheViewDrawsWithItsCameraAndTakesHitsThroughIt()
    {
        ControlFactory.CreateEventSystem();
        // The third value is the world size of one pixel, and the canvas must take it over as its
        // scale to cover the view exactly.
        var camera = new OrthographicTestCamera(new Vector3(5, 2, -3), 0.01f, Width, Height);
        var canvas = ControlFactory.CreateCanvas("Camera Canvas", RenderMode.ScreenSpaceCamera);
        canvas.worldCamera = camera;
        canvas.planeDistance = 10;
        var image = ControlFactory.CreateImage("Target", canvas.transform, Color.white, new Vector2(40, 40), new Vector2(100, 50));
        var log = image.gameObject.AddComponent<EventLog>();

        // The ordinary overlay drawing has to leave this canvas out; it appears only when its
        // camera is rendered below.
        Assert.Empty(Draw());
        Device.ClearRecording();
        CanvasRenderer.RenderCameraCanvases(Device, camera);

        var item = Assert.Single(Device.DrawItems);
        Assert.Equal(6, item.IndexCount);
        var rect = (RectTransform)canvas.transform;
        // The camera stands at z = -3 and looks along +Z, so a plane distance of 10 puts the
        // canvas at z = 7.
        Assert.Equal(new Vector3(5, 2, 7), rect.position);
        Assert.Equal(0.01f, rect.lossyScale.X, 5);
        Assert.Equal(new Vector2(Width, Height), rect.rect.size);
        var corners = new Vector3[4];
        image.rectTransform.GetWorldCorners(corners);
        var screen = camera.WorldToScreenPoint(corners[0]);
        // Corner 0 is the lower left one. The image is centred 100 pixels right of the middle and
        // is 40 wide, so its left edge is at 100 - 20 = 80.
        Assert.Equal(Width / 2f + 80, screen.X, 3);

        // This is the centre of the image in screen pixels, from its offset of (100, 50) to the
        // middle of the screen.
        Click(Width / 2f + 100, Height / 2f + 50);

        Assert.Contains("Target:click", log.Lines);
        Assert.Same(camera, log.Last!.pressEventCamera);
    }
}
