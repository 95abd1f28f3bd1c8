/*
 * Builds its whole object tree in the constructor: the headless host first, then the font, atlas
 * and canvas, and last the images and texts parented to that canvas. Callers change texts through
 * TextItems, and Dispose releases the host alone, so the scene must outlive its use.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>An overlay canvas of 1,000 images cut from one atlas and 200 texts, in a headless world.</summary>
internal sealed class CanvasScene : IDisposable
{
    public const int Images = 1000;
    public const int Texts = 200;

    public CanvasScene()
    {
        Host = new HeadlessHost();
        Host.Platform.SetScreen(1280, 720);
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14);
        var atlas = new Texture2D(256, 256, "atlas");
        // 64 tiles of 32 px fill the 256 px atlas in 8 columns; i = 10 gives x 64, y 32.
        var sprites = Enumerable.Range(0, 64)
            .Select(i => Sprite.Create(atlas, new Rect(i % 8 * 32, i / 8 * 32, 32, 32), new Vector2(0.5f, 0.5f), name: $"icon {i}"))
            .ToArray();
        Canvas = ControlFactory.CreateCanvas("Canvas");
        for (var i = 0; i < Images; i++)
        {
            // Rows of 50 at a 25-unit pitch keep the 24-unit images from overlapping each other; i
            // = 999 lands at (605, 135).
            var image = ControlFactory.CreateImage($"Image {i}", Canvas.transform, Color.white, new Vector2(24, 24),
                new Vector2((i % 50 * 25) - 620, (i / 50 * 25) - 340));
            image.sprite = sprites[i % sprites.Length];
        }
        TextItems = new Text[Texts];
        for (var i = 0; i < Texts; i++)
        {
            TextItems[i] = ControlFactory.CreateText($"Text {i}", Canvas.transform, font, $"Label number {i}", new Vector2(120, 20),
                position: new Vector2((i % 10 * 125) - 580, (i / 10 * 22) - 200));
        }
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public Text[] TextItems { get; }

    public void Dispose() => Host.Dispose();
}
