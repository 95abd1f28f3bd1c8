/*
 * Draws one line of rich text on an overlay canvas and checks its pixels. Inside the GL fixture's
 * delegate the test builds and steps the scene, works out from the text mesh where the emoji, the
 * underline and two glyphs should land, and captures a render target. The positions leave the
 * delegate through captured locals, the image as its return value. After a PNG round trip the
 * helpers sample the image at those positions and compare colours by threshold.
 */
using System.Numerics;
using Kiln.Asset;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Desktop.Tests.UI;

/// <summary>A rich text line with an emoji and an underlined link, drawn through the GL device and read back.</summary>
[Collection(GlCollection.Name)]
public class RichTextRenderTests(GlContextFixture gl)
{
    /// <summary>
    /// The screen, the background and the render target all take this size, so a canvas unit, a
    /// screen pixel and a captured pixel coincide.
    /// </summary>
    private const int W = 240;
    private const int H = 60;

    private static Color Pixel(Texture2D image, int x, int y) => image.GetPixel(x, y);

    private static bool IsBlue(Color c) => c.b > 0.8f && c.r < 0.3f && c.g < 0.3f;

    /// <summary>
    /// Corner 3 is the lower left and corner 1 the upper right, so these two give the whole
    /// rectangle. Vertices are relative to the text's transform: corner 3 at (5, 2) with an origin
    /// of (100, 30) gives a minimum of (105, 32).
    /// </summary>
    private static Rect Box(UIVertex[] quad, Vector3 origin) =>
        Rect.MinMaxRect(origin.X + quad[3].position.X, origin.Y + quad[3].position.Y, origin.X + quad[1].position.X, origin.Y + quad[1].position.Y);

    /// <summary>
    /// Yields the pixels that lie wholly inside the box: the minimum is rounded up, the maximum
    /// down and excluded, so 10.3 to 14.7 gives 11, 12 and 13. A box without a whole pixel yields
    /// nothing and fails the Assert.Contains made for each glyph.
    /// </summary>
    private static IEnumerable<Color> Pixels(Texture2D image, Rect box)
    {
        for (var y = (int)MathF.Ceiling(box.yMin); y < (int)box.yMax; y++)
        {
            for (var x = (int)MathF.Ceiling(box.xMin); x < (int)box.xMax; x++)
                yield return image.GetPixel(x, y);
        }
    }

    private static bool IsWhite(Color c) => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f;

    [GlFact]
    public void AnUnderlinedLinkAndAnEmojiDrawInTheirColoursAtTheirPlaces()
    {
        // Assigned inside the delegate and read after Run has returned; the compiler needs the
        // initial values because it does not count assignments made in a lambda.
        Vector2 emojiCentre = default, underlineLeft = default, underlineRight = default;
        Rect linkGlyph = default, plainGlyph = default;
        float underlineRow = 0, belowRow = 0;
        var shot = gl.Run(device =>
        {
            using var host = new HeadlessHost();
            host.Platform.SetScreen(W, H);
            var cache = new GameObject("Cache").AddComponent<CacheManager>();
            var red = new Texture2D(8, 8) { filterMode = FilterMode.Point };
            red.SetPixels(Enumerable.Repeat(Color.red, 64).ToArray());
            red.Apply();
            // The key ends in the digits of the text's #05, and the entry is stored before the
            // text is set, so the emoji shows this red sprite.
            cache.Set(EText.EmojiPath + "/05", Sprite.Create(red, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), name: "05"), 0);

            var canvas = ControlFactory.CreateCanvas("Canvas");
            ControlFactory.CreateImage("Background", canvas.transform, Color.white, new Vector2(W, H));
            var rect = ControlFactory.CreateRect("Line", canvas.transform, new Vector2(W - 20, 40));
            var text = rect.gameObject.AddComponent<EText>();
            text.font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);
            text.fontSize = 20;
            text.color = Color.black;
            text.alignment = TextAnchor.MiddleLeft;
            text.SetEText("hi #05 see [here]", [new ELinkData(@"\[here\]", Color.blue, null)]);
            host.Step(1f / 60f);
            host.Step(1f / 60f);

            // Where things should be, in screen pixels (the overlay canvas maps its units one to one).
            var image = (Image)text.transform.Find("05")!.GetComponent<Image>()!;
            var centre = image.transform.position;
            emojiCentre = new Vector2(centre.X, centre.Y);
            var stream = new List<UIVertex>();
            text.GetMeshTriangleStream(stream);
            // Six corners per quad, triangles (0, 1, 2) and (2, 3, 0).
            var quads = stream.Chunk(6).Select(t => new[] { t[0], t[1], t[2], t[4] }).ToArray();
            // The underline is the last quad of the stream. In each quad t[4] is corner 3, because
            // t[3] repeats corner 2 and t[5] repeats corner 0.
            var underline = quads[^1];
            var origin = text.transform.position;
            underlineLeft = new Vector2(origin.X + underline[3].position.X, 0);
            underlineRight = new Vector2(origin.X + underline[2].position.X, 0);
            // The underline covers 1 below the line's bottom to 0.5 above: the pixel row just below the bottom is inside.
            underlineRow = origin.Y + underline[3].position.Y + 0.5f;
            belowRow = underlineRow - 3f;
            // Quads follow the characters, with spaces and the #05 placeholder counted: in "hi #05
            // see [here]" index 12 is the h after the bracket and index 7 the s of "see".
            linkGlyph = Box(quads[12], origin);
            plainGlyph = Box(quads[7], origin);

            var target = new RenderTexture(W, H);
            device.SetRenderTarget(target);
            device.Clear(ClearFlags.All, new Vector4(0, 0, 0, 1));
            CanvasRenderer.RenderOverlays(device);
            var captured = Screenshot.Capture(device, target);
            // The capture is taken while the target is still bound, and the target is unbound
            // before it is released.
            device.SetRenderTarget(null);
            target.Release();
            return captured;
        });

        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(shot.EncodeToPNG()));
        var emoji = Pixel(image, (int)emojiCentre.X, (int)emojiCentre.Y);
        Assert.True(emoji.r > 0.9f && emoji.g < 0.1f && emoji.b < 0.1f, $"no red emoji at {emojiCentre}: {emoji}");
        // The placeholder glyphs under the image draw nothing: the image's edge rows are red, not black strokes.
        var y = (int)underlineRow;
        // A width above 30 also guarantees that the loop below has pixels to test. The loop leaves
        // out the end pixels, which the quad may cover only in part.
        Assert.True(underlineRight.X - underlineLeft.X > 30, $"underline {underlineLeft.X}..{underlineRight.X}");
        for (var x = (int)underlineLeft.X + 1; x < (int)underlineRight.X - 1; x++)
        {
            Assert.True(IsBlue(Pixel(image, x, y)), $"underline pixel ({x}, {y}) is {Pixel(image, x, y)}");
            Assert.True(IsWhite(Pixel(image, x, (int)belowRow)), $"below the underline ({x}, {(int)belowRow}) is {Pixel(image, x, (int)belowRow)}");
        }
        Assert.True(IsWhite(Pixel(image, (int)underlineLeft.X - 6, y)), "the underline does not reach left of the link");
        // The link's "h" has blue strokes and no dark grey ones; the plain "s" has dark ones and no blue.
        Assert.Contains(Pixels(image, linkGlyph), c => IsBlue(c));
        // At coverage a, blue over white gives (1 - a, 1 - a, 1), so blue stays high in the link's
        // glyph. Black over white lowers all three channels alike, so blue does not rise above red
        // in the plain one.
        Assert.DoesNotContain(Pixels(image, linkGlyph), c => c.r < 0.5f && c.b < 0.5f);
        Assert.Contains(Pixels(image, plainGlyph), c => c.r < 0.3f && c.b < 0.3f);
        Assert.DoesNotContain(Pixels(image, plainGlyph), c => c.b > c.r + 0.3f);
    }
}
