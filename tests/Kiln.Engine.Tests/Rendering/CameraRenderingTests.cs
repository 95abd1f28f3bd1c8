/*
 * Checks what cameras draw, in which order and into which target, by reading the draw items that
 * the host's device recorded. A test builds its scene with SceneFixture, runs a frame with
 * Host.Step or draws with Camera.Render, and then looks at Draws. Sprites are recognised by the
 * name of their main texture, and a null target means the screen. TintEffect plays the part of an
 * image effect and keeps the textures it was handed, so that they can be matched with the recorded
 * blits.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.Rendering;

public sealed class CameraRenderingTests : EngineTest
{
    private readonly SceneFixture scene = new();

    /// <summary>
    /// The list is fetched at each use and holds the draws of the latest frame, which is why it can
    /// be empty after a second step.
    /// </summary>
    private IReadOnlyList<DrawItem> Draws => Host.Platform.RecordingDevice.DrawItems;

    /// <summary>
    /// Bit n of the mask admits layer n and -1 admits all layers. The third row has two sprites on
    /// layer 8 but expects one "L8", so the two must reach the device as a single draw.
    /// </summary>
    public static TheoryData<int, int[], string[]> Masks => new()
    {
        { -1, [0, 3, 8], ["L0", "L3", "L8"] },
        { 1 << 3, [0, 3, 8], ["L3"] },
        { (1 << 0) | (1 << 8), [0, 3, 8, 8], ["L0", "L8"] },
        { 0, [0, 3], [] },
    };

    [Theory]
    [MemberData(nameof(Masks))]
    public void ACameraDrawsOnlyRenderersOnItsCullingLayers(int mask, int[] layers, string[] expected)
    {
        SceneFixture.Camera(cullingMask: mask);
        foreach (var layer in layers)
        {
            scene.Sprite($"L{layer}", new Vector3(layer * 0.1f, 0, 10), layer: layer);
        }

        Host.Step(Frame);

        Assert.Equal(expected, Draws.Select(d => d.MainTexture!.name));
    }

    [Fact]
    public void RenderersOutsideTheViewDisabledOrInactiveAreNotDrawnAndReportNotVisible()
    {
        SceneFixture.Camera();
        var shown = scene.Sprite("shown", new Vector3(0, 0, 10));
        // The next three sprites leave the view in different ways: behind the camera, off to the
        // side and past the far plane.
        var behind = scene.Sprite("behind", new Vector3(0, 0, -10));
        var aside = scene.Sprite("aside", new Vector3(50, 0, 10));
        var beyond = scene.Sprite("beyond", new Vector3(0, 0, 2000));
        var disabled = scene.Sprite("disabled", new Vector3(0, 0, 10));
        disabled.enabled = false;
        scene.Sprite("inactive", new Vector3(0, 0, 10)).gameObject.SetActive(false);
        var empty = scene.Sprite("empty", new Vector3(0, 0, 10));
        empty.sprite = null;

        Host.Step(Frame);

        Assert.Equal(["shown"], Draws.Select(d => d.MainTexture!.name));
        Assert.True(shown.isVisible);
        Assert.False(behind.isVisible || aside.isVisible || beyond.isVisible);

        // Visibility is worked out again for each frame, so a sprite moved behind the camera must
        // lose the flag it had.
        shown.transform.position = new Vector3(0, 0, -5);
        Host.Step(Frame);
        Assert.Empty(Draws);
        Assert.False(shown.isVisible);
    }

    [Fact]
    public void CamerasRenderInDepthOrderEachClearingAndDrawingItsOwnLayersIntoItsTarget()
    {
        var texture = new RenderTexture(64, 32, 24);
        // The camera that must draw last is created first, so only sorting by depth gives the
        // expected order.
        var late = SceneFixture.Camera(cullingMask: 1 << 1, depth: 5);
        var early = SceneFixture.Camera(cullingMask: 1 << 2, depth: -1);
        early.targetTexture = texture;
        late.rect = new Rect(0.5f, 0, 0.5f, 0.5f);
        scene.Sprite("one", new Vector3(0, 0, 10), layer: 1);
        scene.Sprite("two", new Vector3(0, 0, 10), layer: 2);

        Host.Step(Frame);

        Assert.Equal(["two", "one"], Draws.Select(d => d.MainTexture!.name));
        Assert.Same(texture, Draws[0].Target);
        Assert.Equal(new DeviceRect(0, 0, 64, 32), Draws[0].Viewport);
        Assert.Null(Draws[1].Target);
        // The rect is scaled by the 1280 by 720 screen: x = 0.5 * 1280 = 640, with a size of 640
        // by 360.
        Assert.Equal(new DeviceRect(640, 0, 640, 360), Draws[1].Viewport);
    }

    [Fact]
    public void RenderDrawsADisabledCameraOnceAtOnce()
    {
        var camera = SceneFixture.Camera();
        camera.enabled = false;
        scene.Sprite("A", new Vector3(0, 0, 10));
        Host.Step(Frame);
        Assert.Empty(Draws);

        // Being disabled only keeps the camera out of the stepped frame. A direct call draws
        // immediately, without another step.
        camera.Render();

        Assert.Single(Draws);
    }

    [Fact]
    public void ImageEffectsRunInComponentOrderThroughTemporaryTargetsAndTheLastWritesTheScreen()
    {
        var camera = SceneFixture.Camera();
        var first = camera.gameObject.AddComponent<TintEffect>();
        // The disabled effect sits between the two enabled ones, so the chain has to link the
        // first straight to the last.
        var skipped = camera.gameObject.AddComponent<TintEffect>();
        var second = camera.gameObject.AddComponent<TintEffect>();
        skipped.enabled = false;
        scene.Sprite("A", new Vector3(0, 0, 10));

        Host.Step(Frame);

        Assert.Equal(3, Draws.Count);
        // The image is passed along: the scene goes into a temporary texture, the first effect
        // reads that and writes a second one, and the last effect reads the second and writes the
        // screen.
        var (sceneDraw, firstBlit, secondBlit) = (Draws[0], Draws[1], Draws[2]);
        Assert.NotNull(sceneDraw.Target);
        Assert.True(sceneDraw.Target!.isTemporary);
        Assert.Equal(24, sceneDraw.Target.depth);
        Assert.Same(first.Material, firstBlit.Material);
        Assert.Same(sceneDraw.Target, firstBlit.MainTexture);
        Assert.Same(first.Destination, firstBlit.Target);
        Assert.True(first.Destination!.isTemporary);
        Assert.Same(second.Material, secondBlit.Material);
        Assert.Same(first.Destination, secondBlit.MainTexture);
        Assert.Null(second.Destination);
        Assert.Null(secondBlit.Target);
        Assert.Equal((1280, 720), (first.Source!.width, first.Source.height));
        Assert.Equal(0, skipped.Calls);
    }

    [Fact]
    public void AnEffectOnACameraCoveringPartOfTheScreenIsCopiedIntoItsArea()
    {
        var camera = SceneFixture.Camera();
        // On a 1280 by 720 screen this area is 320 by 360 pixels, starting at y = 360.
        camera.rect = new Rect(0, 0.5f, 0.25f, 0.5f);
        var effect = camera.gameObject.AddComponent<TintEffect>();
        scene.Sprite("A", new Vector3(0, 0, 10));

        Host.Step(Frame);

        Assert.Equal((320, 360), (effect.Source!.width, effect.Source.height));
        // The only effect is also the last, yet it gets a texture instead of null. One more draw
        // then copies its result into the camera's part of the screen.
        Assert.NotNull(effect.Destination);
        var copy = Draws[^1];
        Assert.Null(copy.Target);
        Assert.Equal(new DeviceRect(0, 360, 320, 360), copy.Viewport);
        Assert.Same(effect.Destination, copy.MainTexture);
    }

    [Fact]
    public void TemporaryTargetsOfImageEffectsAreReusedEachFrameAndFreedWhenNoLongerUsed()
    {
        var camera = SceneFixture.Camera();
        var effect = camera.gameObject.AddComponent<TintEffect>();
        Host.Step(Frame);
        var firstSource = effect.Source!;
        Host.Step(Frame);
        // The same object must come back in the second frame, which shows that the pool hands out
        // the released texture again.
        Assert.Same(firstSource, effect.Source);

        effect.enabled = false;
        // The effect is off for longer than the pool keeps an idle texture, so its textures are
        // destroyed and the pool ends up empty.
        Host.Step(Frame, RenderTexturePool.KeepFrames + 2);

        Assert.True(firstSource.IsDestroyed);
        Assert.Equal(0, RenderTexturePool.Shared.Count);
    }

    [Fact]
    public void ACameraDrawsItsCameraCanvasAfterItsRenderersAndOverlayCanvasesComeLastOnTheScreen()
    {
        var texture = new RenderTexture(320, 180, 24);
        var camera = SceneFixture.Camera();
        // With the camera drawing into a texture, the target of each draw tells its canvas from
        // the overlay, which still goes to the screen.
        camera.targetTexture = texture;
        scene.Sprite("scene", new Vector3(0, 0, 10));
        var onCamera = ControlFactory.CreateCanvas("camera canvas", RenderMode.ScreenSpaceCamera);
        onCamera.worldCamera = camera;
        ControlFactory.CreateImage("framed", onCamera.transform, Color.red, new Vector2(40, 40));
        var overlay = ControlFactory.CreateCanvas("overlay");
        ControlFactory.CreateImage("hud", overlay.transform, Color.green, new Vector2(40, 40));

        Host.Step(Frame);

        Assert.Equal(3, Draws.Count);
        Assert.Equal("scene", Draws[0].MainTexture!.name);
        Assert.Equal([texture, texture, null], Draws.Select(d => d.Target));
        // The camera's canvas takes the size of the texture, while the overlay below takes that of
        // the screen.
        Assert.Equal(new DeviceRect(0, 0, 320, 180), Draws[1].Viewport);
        Assert.Equal(new DeviceRect(0, 0, 1280, 720), Draws[2].Viewport);
    }

    /// <summary>Blits its source through a material of its own and remembers what it was given.</summary>
    private sealed class TintEffect : ScriptBehaviour
    {
        /// <summary>
        /// Each instance has its own material, so a recorded blit can be traced to the effect that
        /// made it.
        /// </summary>
        public Material Material { get; } = new(Shader.Find(BuiltinShaders.UnlitTexture)!) { name = "tint" };
        public RenderTexture? Source { get; private set; }
        public RenderTexture? Destination { get; private set; }
        public int Calls { get; private set; }

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls++;
            // The references outlive the call, so a test can compare them with the draws after the
            // frame and see when the pool destroys them.
            this.Source = source;
            this.Destination = destination;
            Graphics.Blit(source, destination, this.Material, 0);
        }
    }
}
