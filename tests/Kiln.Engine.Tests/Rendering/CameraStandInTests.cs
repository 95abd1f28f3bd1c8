/*
 * Checks two components that change how a camera renders: CameraPerspective, which reshapes the
 * projection by a lens shift and a skew, and DepthOfField, which adds depth and blur passes. The
 * projection tests compare rays and matrices with those of the plain camera. The depth of field
 * test steps one frame and reads the recorded draws by position, so adding or removing a draw
 * there shifts its indices.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Tests.Rendering;

public sealed class CameraStandInTests : EngineTest
{
    private readonly SceneFixture scene = new();

    private IReadOnlyList<DrawItem> Draws => Host.Platform.RecordingDevice.DrawItems;

    public static TheoryData<bool, float, float, float, float> Shifts => new()
    {
        // orthographic, shift x, shift y, skew x, skew y
        { false, 0f, 0f, 0f, 0f },
        { false, 0.25f, -0.1f, 0f, 0f },
        { true, 0.25f, 0f, 0f, 0f },
        { true, 0f, 0f, 0.5f, 0.25f },
    };

    [Theory]
    [MemberData(nameof(Shifts))]
    public void TheViewportRayGoesThroughThePointTheShapedProjectionShowsThere(bool orthographic, float sx, float sy, float kx, float ky)
    {
        var camera = SceneFixture.Camera(orthographic);
        camera.transform.position = new Vector3(1, 2, -10);
        var perspective = camera.gameObject.AddComponent<CameraPerspective>();
        perspective.lensShift = new Vector2(sx, sy);
        perspective.skew = new Vector2(kx, ky);
        var ray = perspective.ViewportPointToRay(new Vector3(0.3f, 0.7f, 0));
        // A point on the ray must show at the same viewport position at each distance, which tests
        // the origin and the direction together. No frame is stepped, so the shaped projection
        // must already be on the camera here.
        foreach (var distance in new[] { 1f, 5f, 20f })
        {
            var viewport = camera.WorldToViewportPoint(ray.GetPoint(distance));
            Assert.Equal(0.3f, viewport.X, 3);
            Assert.Equal(0.7f, viewport.Y, 3);
        }

        // A shift of a quarter view moves the view's centre by a quarter: the centre ray leans towards it.
        var centre = perspective.ViewportPointToRay(new Vector3(0.5f, 0.5f, 0));
        // Disabling the component gives the camera its plain projection back, which the comparison
        // ray needs.
        perspective.enabled = false;
        // The shaped centre shows what the plain view shows at 0.5 minus the shift: for (0.25,
        // -0.1) that is the point (0.25, 0.6).
        var plain = camera.ViewportPointToRay(new Vector3(0.5f - sx, 0.5f - sy, 0));
        // The skewed row expects minus the skew in x and y: (0.5, 0.25) gives (-0.5, -0.25, 1), or
        // about (-0.436, -0.218, 0.873) once normalized.
        if (kx == 0f && ky == 0f)
        {
            Assert.True(Vector3.Distance(plain.direction, centre.direction) < 1e-3f, $"{plain.direction} against {centre.direction}");
        }
        else
        {
            // Skew tilts an orthographic camera's rays by (skew, 1) in camera space.
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-kx, -ky, 1)), centre.direction) < 1e-3f, $"{centre.direction}");
        }
    }

    [Fact]
    public void PerspectiveAppliesBeforeEachRenderAndLetsGoWhenDisabled()
    {
        var camera = SceneFixture.Camera();
        // Taken before the component is added, so it holds the projection without any shift.
        var plain = camera.projectionMatrix;
        var perspective = camera.gameObject.AddComponent<CameraPerspective>();
        perspective.lensShift = new Vector2(0.5f, 0);
        Host.Step(Frame);
        Assert.NotEqual(plain, camera.projectionMatrix);
        // The lens changes while a shaped matrix is in place. The next frame must start from the
        // new 30 degree projection and apply the shift once, not reuse or reshape the old matrix.
        camera.fieldOfView = 30f;
        Host.Step(Frame);
        Assert.Equal(CameraPerspective.Shape(ProjectionMatrices.Perspective(30f, camera.aspect, camera.nearClipPlane, camera.farClipPlane), new Vector2(0.5f, 0), Vector2.Zero), camera.projectionMatrix);
        // No step follows, so disabling has to release the projection at once.
        perspective.enabled = false;
        Assert.Equal(ProjectionMatrices.Perspective(30f, camera.aspect, camera.nearClipPlane, camera.farClipPlane), camera.projectionMatrix);
    }

    [Fact]
    public void DepthOfFieldDrawsDepthThenItsPassesOnTheCamera()
    {
        var shader = Shader.Find("Hidden/Dof/DepthOfFieldHdr");
        Assert.NotNull(shader);
        Assert.Equal(["CircleOfConfusion", "Blur", "Composite"], shader.passes.Select(p => p.Name));
        Assert.All(shader.passes, p => Assert.StartsWith("#version 330 core", p.VertexSource));

        var camera = SceneFixture.Camera();
        var near = scene.Sprite("near", new Vector3(0, 0, 5));
        scene.Sprite("far", new Vector3(1, 0, 50));
        var dof = camera.gameObject.AddComponent<DepthOfField>();
        // The focus follows this sprite, 5 units in front of the camera, which gives the 5 /
        // farClipPlane expected below.
        dof.focalTransform = near.transform;
        dof.blurSampleCount = DofBlurSampleCount.Low;
        Host.Step(Frame);

        // The camera's depth texture (the two sprites with the depth program), the scene into the camera's image,
        // then the effect's passes.
        var passes = Draws.Select(d => (d.Material.shader.name, d.Pass)).ToArray();
        // The order matters: two depth draws, two scene draws, then the effect's passes, with the
        // blur pass run twice between the circle of confusion and the composite.
        Assert.Equal(
        [
            ("Hidden/Dof/Depth", 0), ("Hidden/Dof/Depth", 0),
            (BuiltinShaders.SpritesDefault, 0), (BuiltinShaders.SpritesDefault, 0),
            ("Hidden/Dof/DepthOfFieldHdr", 0), ("Hidden/Dof/DepthOfFieldHdr", 1), ("Hidden/Dof/DepthOfFieldHdr", 1), ("Hidden/Dof/DepthOfFieldHdr", 2),
        ], passes);
        Assert.Null(Draws[^1].Target);
        // Index 4 is the first pass of the effect, which works at half of the 1280 by 720 screen.
        Assert.Equal(new DeviceRect(0, 0, 640, 360), Draws[4].Viewport);
        Assert.Equal(5f / camera.farClipPlane, dof.FocalDistance01(camera), 4);
        // Single fails unless both depth draws share one target, and that target must differ from
        // the one the scene is drawn into.
        var depthTargets = Draws.Where(d => d.Material.shader.name == "Hidden/Dof/Depth").Select(d => d.Target).Distinct().Single();
        Assert.NotNull(depthTargets);
        Assert.NotEqual(Draws[2].Target, depthTargets);
        // The effect has asked the camera for depth, but the texture is no longer on the camera
        // once the frame is over.
        Assert.Equal(DepthTextureMode.Depth, camera.depthTextureMode);
        Assert.Null(camera.depthTexture);
    }
}
