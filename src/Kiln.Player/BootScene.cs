using System.Numerics;
using GameCore;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.Player;

/// <summary>
/// Builds the first scene: the persistent boot object carrying <see cref="GameMain"/> and its fixed children, with
/// a canvas on "Canvas" and the splash image stretched over it, shown once it has a sprite, and the event system.
/// </summary>
public static class BootScene
{
    public const string BootObjectName = "GameMain";
    public const string CanvasName = "Canvas";

    public static GameObject Build()
    {
        var boot = new GameObject(BootObjectName);
        boot.SetActive(false);
        foreach (var child in GameMain.RequiredChildren)
        {
            var go = child == CanvasName ? BuildCanvas() : new GameObject(child);
            go.transform.SetParent(boot.transform, false);
        }
        boot.AddComponent<GameMain>();
        // Pointer events reach the UI through the event system; on the boot object it lives across scenes.
        boot.AddComponent<EventSystem>();
        boot.SetActive(true);
        return boot;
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
