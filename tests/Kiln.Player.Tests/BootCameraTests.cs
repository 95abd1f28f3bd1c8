/*
 * Builds the boot scene on a headless host and checks which layers its cameras draw, in what order
 * and into which target. The cameras' settings are checked first; then one sprite on the default
 * layer and one on the UI layer are drawn in a single frame, and the recorded draws show which
 * camera took each.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Player.Tests;

public sealed class BootCameraTests
{
    private static void Sprite(string name, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0, 0, 10);
        // The texture carries the object's name, which is how the recorded draws are told apart
        // later.
        var texture = new Texture2D(4, 4, name);
        go.AddComponent<SpriteRenderer>().sprite = Kiln.Engine.Assets.Sprite.Create(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
    }

    [Fact]
    public void TheBootCamerasDrawTheWorldAndTheUiLayerInOrder()
    {
        using var host = new HeadlessHost();
        var boot = BootScene.Build();
        Camera CameraOf(string name) => boot.transform.Find(name)!.GetComponent<Camera>()!;
        var map = CameraOf(BootScene.MapCameraName);
        var story = CameraOf(BootScene.StoryCameraName);
        var ui = CameraOf(BootScene.UICameraName);
        // A culling mask has one bit per layer, so the layer index is shifted into a bit; its
        // complement means every layer but UI.
        var uiLayer = 1 << LayerMask.NameToLayer("UI");

        Assert.Equal(~uiLayer, map.cullingMask);
        Assert.Equal(~uiLayer, story.cullingMask);
        Assert.Equal(uiLayer, ui.cullingMask);
        Assert.Same(map, Camera.main);
        Assert.False(story.enabled);
        Assert.Equal(CameraClearFlags.Depth, ui.clearFlags);
        // The story camera is disabled and therefore missing from the list.
        Assert.Equal([map, ui], Camera.allCameras);

        // A UI-layer object reaches only the UI camera, a world object only the map camera (drawing into its own target here).
        var target = new RenderTexture(64, 64, 24);
        // With its own target, the map camera's draws differ from those of the UI camera, whose
        // target is null.
        map.targetTexture = target;
        Sprite("world", 0);
        Sprite("hud", LayerMask.NameToLayer("UI"));
        host.Step(1f / 60f);
        var draws = host.Platform.RecordingDevice.DrawItems.Where(d => d.Material.shader.name == BuiltinShaders.SpritesDefault);
        Assert.Equal([("world", target), ("hud", (RenderTexture?)null)], draws.Select(d => (d.MainTexture!.name, d.Target)));
    }
}
