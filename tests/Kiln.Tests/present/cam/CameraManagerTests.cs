/*
 * Exercises the static CameraManager calls against the cameras that the base class registers. The
 * lookups, point conversions and picking rays are checked on their return values, while captures
 * and timed effects are checked on the components, textures and draws they leave behind. Some
 * removals act at once and others only after a Step, and the tests pin down which is which.
 * Targets made by a capture belong to the manager's side and go with the image, but textures
 * supplied by the caller must survive.
 */
using System.Numerics;
using Kiln.Cam;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Physics;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tests.Present.Cam;

public class CameraManagerTests : CameraTest
{
    private RawImage RawImage() => new GameObject("bg").AddComponent<RawImage>();

    [Fact]
    public void TheCamerasAreRegisteredAndReachedByPart()
    {
        Assert.Equal((Map, Story, UI), (CameraManager.GetMapCamera(), CameraManager.GetStoryCamera(), CameraManager.GetUICamera()));
        Assert.Equal((Map.transform, Story.transform, UI.transform), (CameraManager.GetMapCameraTF(), CameraManager.GetStoryCameraTF(), CameraManager.GetUICameraTF()));
        Assert.Equal((Map.gameObject, Story.gameObject), (CameraManager.GetMapCameraGO(), CameraManager.GetStoryCameraGO()));

        // Destroying the component clears Instance, and the accessor then throws instead of
        // returning null.
        EngineObject.DestroyImmediate(CameraManager.Instance);
        Assert.Null(CameraManager.Instance);
        var error = Assert.Throws<InvalidOperationException>(() => CameraManager.GetMapCamera());
        Assert.Equal("Failed to get the map camera 'CameraManager': no camera manager is running.", error.Message);
        // The new manager knows none of the cameras registered with the old one. The second
        // message therefore differs: a manager is running, but it has no map camera.
        Boot.AddComponent<CameraManager>();
        error = Assert.Throws<InvalidOperationException>(() => CameraManager.WorldPointToScreenPoint(Vector3.Zero));
        Assert.Equal("Failed to project a world point 'CameraManager': no map camera is set.", error.Message);
    }

    [Fact]
    public void TheFollowAndViewPointBehavioursAreAddedOnce()
    {
        var view = CameraManager.GetMapCameraTVPC();
        Assert.Same(view, CameraManager.GetMapCameraTVPC());
        Assert.Same(Map.gameObject, view.gameObject);
        var follow = CameraManager.GetStoryCameraTFC();
        Assert.Same(follow, CameraManager.GetStoryCameraTFC());
        Assert.NotSame(follow, CameraManager.GetMapCameraTFC());
        CameraManager.StoryCameraClearTFC();
        // The removal is deferred to the frame, so the component is looked up only after a Step.
        Step();
        Assert.Null(Story.GetComponent<TransformFollow>());
        // With nothing left to remove, the call must simply do nothing.
        CameraManager.StoryCameraClearTFC();
    }

    [Fact]
    public void PointsConvertThroughTheMapCamera()
    {
        Map.transform.position = new Vector3(0, 10, 0);
        // The camera sits 10 units up and looks straight down, so the origin lies on its axis and
        // projects to the screen centre, (640, 360).
        Map.transform.eulerAngles = new Vector3(90, 0, 0);
        var screen = CameraManager.WorldPointToScreenPoint(new Vector3(0, 0, 0));
        Assert.Equal(640, screen.X, 2);
        Assert.Equal(360, screen.Y, 2);
        var right = CameraManager.WorldPointToScreenPoint(new Vector3(1, 0, 0));
        Assert.True(right.X > 640);

        Map.orthographic = true;
        Map.orthographicSize = 5;
        // An orthographic size of 5 is half the view height, so 720 pixels span 10 units. That is
        // 72 pixels per unit, and a point 72 pixels right of the centre lies at x = 1.
        var world = CameraManager.ScreenPointToWorldPoint(new Vector2(640 + 72, 360));
        Assert.Equal(1f, world.X, 3);
        Assert.Equal(0f, world.Y, 3);
    }

    [Fact]
    public void PickingRaysHitCollidersOfTheMaskWithinAHundredUnits()
    {
        // The box is 2 units deep around z = 10, so a ray from the origin meets its front face at
        // z = 9.
        Box("near", new Vector3(0, 0, 10), 8);
        Box("far", new Vector3(30, 0, 150), 8);
        Step();
        var centre = new Vector2(640, 360);
        Assert.Equal(new Vector3(0, 0, 9), Round(CameraManager.ScreenPointToHitPoint(centre, 1 << 8)));
        // The 2D form keeps x and z of the hit, so (0, 0, 9) becomes (0, 9). A mask of -1 has
        // every bit set and lets all layers through.
        Assert.Equal(new Vector2(0, 9), CameraManager.ScreenPointToHitPoint2D(centre, -1), new Near());
        Assert.Equal("near", CameraManager.ScreenPointToHitGO(centre, -1)!.name);
        Assert.Null(CameraManager.ScreenPointToHitGO(centre, 1 << 9));
        // A miss gives the zero vector, which looks the same as a hit at the origin; the object
        // lookup above returns null instead.
        Assert.Equal(Vector3.Zero, CameraManager.ScreenPointToHitPoint(centre, 1 << 9));

        // The far box lies on a ray too, but beyond the reach.
        var towardsFar = CameraManager.WorldPointToScreenPoint(new Vector3(30, 0, 149));
        // The point aimed at is about 152 units away, √(30² + 149²), past the reach of 100, so the
        // result is a miss.
        Assert.Equal(Vector2.Zero, CameraManager.ScreenPointToHitPoint2D(towardsFar, -1));
    }

    [Fact]
    public void ACaptureMakesAQuarterScreenTargetAndReleasesItWithTheImage()
    {
        var previous = new RenderTexture(64, 64);
        // Gives the camera a target of its own, so the test can tell that the capture puts it back
        // after rendering.
        Map.targetTexture = previous;
        var image = RawImage();
        // No Step follows: the capture renders within the call, and its draws can be read straight
        // away.
        CameraManager.CaptureMapBlur(image);
        var made = Assert.IsType<RenderTexture>(image.texture);
        Assert.Equal((320, 180, 16), (made.width, made.height, made.depth));
        Assert.Same(previous, Map.targetTexture);
        // The blur component stays on the camera but is disabled, so that ordinary frames are not
        // blurred.
        Assert.False(Map.GetComponent<CameraBlur>()!.enabled);
        // The blur ran on the capture, at a quarter of the captured image.
        Assert.Equal(4, DrawsWith(CameraShaders.BlurAndFlares).Count(d => Size(d.Target) == (80, 45)));
        Assert.Contains(Draws, d => d.Target == made);

        // A render target the image already has is drawn into and kept.
        CameraManager.CaptureMapBlur(image);
        Assert.Same(made, image.texture);

        var own = new RenderTexture(100, 50);
        image.texture = own;
        Step();
        // Once the image shows another texture, the next frame releases the target that the
        // capture had made.
        Assert.True(made.IsDestroyed);
        CameraManager.CaptureMapBlur(image);
        Assert.Same(own, image.texture);
        // This target came from the caller, so the capture draws into it without taking ownership.
        Assert.False(own.IsDestroyed);
    }

    [Fact]
    public void ACaptureIntoAPlainTextureMakesATargetOfItsOwn()
    {
        var image = RawImage();
        var picture = new Texture2D(8, 8);
        image.texture = picture;
        CameraManager.CaptureMapBlur(image);
        var first = Assert.IsType<RenderTexture>(image.texture);
        // A plain texture cannot be rendered into, so the capture replaces it on the image but
        // must leave the object itself alive.
        Assert.False(picture.IsDestroyed);

        // Replaced by a plain texture and captured again in the same frame: the first target goes at once.
        image.texture = picture;
        CameraManager.CaptureMapBlur(image);
        Assert.True(first.IsDestroyed);
        var made = Assert.IsType<RenderTexture>(image.texture);
        EngineObject.DestroyImmediate(image.gameObject);
        // Destroying the image's object takes the target with it, with no frame in between.
        Assert.True(made.IsDestroyed);
    }

    [Fact]
    public void TheRadialBlurEndsItsTimeAfterTheLastCall()
    {
        CameraManager.StoryCameraRadialBlur(1f);
        var effect = Story.GetComponent<CameraShader>()!;
        var timer = Story.GetComponent<TimeAction>()!;
        Assert.Equal(CameraShaders.CameraRadialBlur, effect.shader!.name);
        for (var i = 0; i < 30; i++)
            Step();
        // The second call must restart the running timer and reuse both components, not add
        // another pair.
        CameraManager.StoryCameraRadialBlur(1f);
        Assert.Same(effect, Story.GetComponent<CameraShader>());
        Assert.Same(timer, Story.GetComponent<TimeAction>());
        for (var i = 0; i < 50; i++)
            Step();
        // This is 80 steps after the first call but only 50 after the second. The check below
        // shows that 65 steps are enough for the second to pass, so the effect is still here only
        // because its time was restarted.
        Assert.False(effect.IsDestroyed);
        for (var i = 0; i < 15; i++)
            Step();
        Assert.True(effect.IsDestroyed && timer.IsDestroyed);
    }

    [Fact]
    public void TheOutlineAndDepthOfFieldAreAddedAndTakenAway()
    {
        // Switching off an outline that was never added must neither fail nor create one.
        CameraManager.StoryCameraOutline(false, 1 << 3);
        Assert.Null(Story.GetComponent<CameraOutline>());
        CameraManager.StoryCameraOutline(true, 1 << 3);
        Assert.Equal(1 << 3, Story.GetComponent<CameraOutline>()!.cullingMask.value);
        CameraManager.StoryCameraOutline(false, 0);
        // The outline is gone as soon as the call returns, whereas the depth of field below needs
        // a Step before it disappears.
        Assert.Null(Story.GetComponent<CameraOutline>());

        var focus = new GameObject("focus").transform;
        CameraManager.StoryCameraDOF(focus);
        var dof = Story.GetComponent<DepthOfField>()!;
        Assert.Equal((DofBlurSampleCount.Low, focus, "Hidden/Dof/DepthOfFieldHdr"), (dof.blurSampleCount, dof.focalTransform, dof.dofHdrShader!.name));
        CameraManager.StoryCameraClearDOF();
        Step();
        Assert.Null(Story.GetComponent<DepthOfField>());
    }

    private static void Box(string name, Vector3 position, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 2);
    }

    /// <summary>
    /// Rounds to three decimals so that a ray hit with float error can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// Treats vectors less than 0.001 apart as equal. Equal values must share a hash code, and
    /// closeness gives no better one, so the hash is constant.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
