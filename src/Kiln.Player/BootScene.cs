using System.Numerics;
using GameCore;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Player;

/// <summary>
/// Builds the first scene: the persistent boot object carrying <see cref="GameMain"/> and its fixed children, with
/// a canvas on "Canvas" and the splash image stretched over it, shown once it has a sprite, the event system, and
/// the three cameras: "MapCamera" draws the world, "StoryCamera" (off until a staged scene turns it on) draws the
/// world over it, and "UICamera" draws only the UI layer, last.
/// </summary>
public static class BootScene
{
    public const string BootObjectName = "GameMain";
    public const string CanvasName = "Canvas";
    public const string MapCameraName = "MapCamera";
    public const string StoryCameraName = "StoryCamera";
    public const string UICameraName = "UICamera";

    public static GameObject Build()
    {
        var boot = new GameObject(BootObjectName);
        boot.SetActive(false);
        foreach (var child in GameMain.RequiredChildren)
        {
            var go = child switch
            {
                CanvasName => BuildCanvas(),
                MapCameraName or StoryCameraName or UICameraName => BuildCamera(child).gameObject,
                _ => new GameObject(child),
            };
            go.transform.SetParent(boot.transform, false);
        }
        boot.AddComponent<GameMain>();
        // Pointer events reach the UI through the event system; on the boot object it lives across scenes.
        boot.AddComponent<EventSystem>();
        boot.SetActive(true);
        return boot;
    }

    private static Camera BuildCamera(string name)
    {
        var ui = 1 << LayerMask.NameToLayer("UI");
        var go = new GameObject(name);
        var camera = go.AddComponent<Camera>();
        switch (name)
        {
            case MapCameraName:
                go.tag = Camera.MainCameraTag;
                camera.cullingMask = ~ui;
                camera.clearFlags = CameraClearFlags.SolidColor;
                camera.backgroundColor = Color.black;
                camera.depth = 0;
                break;
            case StoryCameraName:
                camera.cullingMask = ~ui;
                camera.clearFlags = CameraClearFlags.Depth;
                camera.depth = 1;
                camera.enabled = false;
                break;
            default:
                go.layer = LayerMask.NameToLayer("UI");
                camera.cullingMask = ui;
                camera.clearFlags = CameraClearFlags.Depth;
                camera.orthographic = true;
                camera.depth = 2;
                break;
        }
        return camera;
    }

    private static GameObject BuildCanvas()
    {
        var canvas = ControlFactory.CreateCanvas(CanvasName);
        var splash = ControlFactory.CreateImage(GameMain.SplashImage, canvas.transform, Color.white, Vector2.Zero);
        ControlFactory.Stretch(splash.rectTransform);
        // Off until the boot gives it the splash sprite; without one it would be a white sheet over the game.
        splash.enabled = false;
        return canvas.gameObject;
    }
}
