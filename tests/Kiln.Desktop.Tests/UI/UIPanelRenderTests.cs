/*
 * Renders a small panel with a clipped scroll area, a text label and two further canvases, and
 * checks that clipping and canvas order come out right. The scene is built, drawn into a render
 * target and encoded as PNG inside the GL fixture's delegate. The bytes then go through a
 * temporary file and are decoded into a new texture, whose pixels are compared with the expected
 * RGBA values. Box places the coloured rectangles at known coordinates, so each sampled point
 * follows from the layout.
 */
using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Desktop.Tests.UI;

[Collection(GlCollection.Name)]
public class UIPanelRenderTests(GlContextFixture gl)
{
    private const int W = 160;
    private const int H = 120;

    private static readonly byte[] Blue = [0, 0, 255, 255];
    private static readonly byte[] Red = [255, 0, 0, 255];
    private static readonly byte[] Green = [0, 255, 0, 255];
    private static readonly byte[] Yellow = [255, 255, 0, 255];
    /// <summary>
    /// The viewport's 0.2 per channel, as 0.2 * 255 = 51.
    /// </summary>
    private static readonly byte[] Grey = [51, 51, 51, 255];

    /// <summary>An image whose lower-left corner is at (x, y) in screen pixels on a canvas of <see cref="W"/> × <see cref="H"/>.</summary>
    private static Image Box(Kiln.Engine.Objects.Transform parent, string name, Color color, float x, float y, float w, float h)
    {
        var image = ControlFactory.CreateImage(name, parent, color, new Vector2(w, h));
        var rect = image.rectTransform;
        // With anchors and pivot at zero, anchoredPosition is the offset from the parent's
        // lower-left corner. For a child of the viewport that means viewport coordinates, not
        // screen ones.
        rect.anchorMin = rect.anchorMax = Vector2.Zero;
        rect.pivot = Vector2.Zero;
        rect.anchoredPosition = new Vector2(x, y);
        return image;
    }

    private static byte[] Pixel(Texture2D image, int x, int y)
    {
        var c = image.GetPixel(x, y);
        return [(byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255), (byte)MathF.Round(c.a * 255)];
    }

    [GlFact]
    public void APanelWithAClippedScrollViewTextAndTwoSortedCanvasesRendersToAPngWithTheExpectedPixels()
    {
        var png = gl.Run(device =>
        {
            using var host = new HeadlessHost();
            host.Platform.SetScreen(W, H);
            var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);

            // Created before the panel, drawn after it: sorting order, not creation order, decides.
            var top = ControlFactory.CreateCanvas("Top", sortingOrder: 5);
            // Green covers 110 to 140 by 30 to 60, wholly inside the yellow box of 100 to 150 by
            // 20 to 70, so it is visible only if its canvas is drawn later.
            Box(top.transform, "Green", Color.green, 110, 30, 30, 30);
            var middle = ControlFactory.CreateCanvas("Middle", sortingOrder: 2);
            Box(middle.transform, "Yellow", new Color(1, 1, 0), 100, 20, 50, 50);

            var panel = ControlFactory.CreateCanvas("Panel");
            Box(panel.transform, "Background", Color.blue, 10, 10, 140, 100);
            var viewport = Box(panel.transform, "Viewport", new Color(0.2f, 0.2f, 0.2f), 20, 20, 60, 40);
            // Limits the content to the viewport's area, 20 to 80 by 20 to 60 on screen.
            viewport.gameObject.AddComponent<RectMask2D>();
            // Relative to the viewport at (20, 20) this spans 30 to 50 by -10 to 110 on screen, so
            // it sticks out both above and below the clipped area.
            var content = Box(viewport.transform, "Content", Color.red, 10, -30, 20, 120);
            content.rectTransform.anchoredPosition = new Vector2(10, -30);
            // Full blocks give solid white areas, so one sample inside a glyph is enough. The
            // label gets the same lower-left anchoring as Box and covers 20 to 60 by 80 to 104.
            var label = ControlFactory.CreateText("Label", panel.transform, font, "██", new Vector2(40, 24));
            label.color = Color.white;
            var labelRect = label.rectTransform;
            labelRect.anchorMin = labelRect.anchorMax = Vector2.Zero;
            labelRect.pivot = Vector2.Zero;
            labelRect.anchoredPosition = new Vector2(20, 80);

            var target = new RenderTexture(W, H);
            device.SetRenderTarget(target);
            device.Clear(ClearFlags.All, new Vector4(0, 0, 0, 1));
            CanvasRenderer.RenderOverlays(device);
            var shot = Screenshot.Capture(device, target);
            device.SetRenderTarget(null);
            target.Release();
            return shot.EncodeToPNG();
        });

        // A fresh GUID keeps parallel or repeated runs apart; the finally block removes the folder
        // even when an assertion throws.
        var folder = Path.Combine(Path.GetTempPath(), $"kiln-ui-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var file = Path.Combine(folder, "panel.png");
            File.WriteAllBytes(file, png);
            // The 1 × 1 size is only a start: LoadImage takes the size from the PNG, as the size
            // check below confirms.
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(file)));
            Assert.Equal((W, H), (image.width, image.height));

            Assert.Equal(Blue, Pixel(image, 15, 15));
            Assert.Equal(Red, Pixel(image, 35, 40));
            Assert.Equal(Grey, Pixel(image, 60, 40));
            // Same column as the red sample, but above the viewport and then below it: the content
            // reaches both points, so blue means that it was clipped.
            Assert.Equal(Blue, Pixel(image, 35, 65));
            Assert.Equal(Blue, Pixel(image, 35, 15));
            Assert.Equal(Green, Pixel(image, 125, 45));
            // Inside the yellow box but left of and below the green one, so the middle canvas
            // shows over the blue background.
            Assert.Equal(Yellow, Pixel(image, 104, 24));
            Assert.Equal([0, 0, 0, 255], Pixel(image, 5, 5));
            var glyph = Pixel(image, 25, 90);
            Assert.True(glyph[0] > 200 && glyph[1] > 200 && glyph[2] > 200, $"no white glyph at (25, 90): {string.Join(",", glyph)}");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
