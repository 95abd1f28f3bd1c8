/*
 * Checks two ways of drawing part of a sprite by comparing exact pixel colours. Each test paints a
 * texture with Paint and hands Capture a build step and a draw step, which run in that order in a
 * fresh headless world on the GL fixture. The sliced sprite is drawn by a camera into the window,
 * the sheet frame by the overlay renderer into a render target. Pixel and Rgb then bring the
 * captured and the expected colour to the same byte form.
 */
using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Desktop.Tests.UI;

/// <summary>A sliced sprite image and one frame of a sprite sheet, drawn through the GL device and read back.</summary>
[Collection(GlCollection.Name)]
public class SpriteImageRenderTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;
    /// <summary>
    /// The index is the frame number: 0 to 3 are the top row of the sheet, 4 to 7 the bottom row.
    /// No colour occurs twice, so a colour identifies its cell.
    /// </summary>
    private static readonly Color[] Cells = [Color.red, Color.green, Color.blue, new(1, 1, 0), new(1, 0, 1), new(0, 1, 1), Color.white, Color.black];

    /// <summary>
    /// Point filtering keeps neighbouring texels from blending when the texture is enlarged, which
    /// the exact comparisons rely on. Apply comes after the loop so that it covers all the SetPixel
    /// writes.
    /// </summary>
    private static Texture2D Paint(int width, int height, Func<int, int, Color> colour)
    {
        var texture = new Texture2D(width, height) { filterMode = FilterMode.Point };
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                texture.SetPixel(x, y, colour(x, y));
        }
        texture.Apply();
        return texture;
    }

    private static byte[] Pixel(Texture2D image, int x, int y)
    {
        var c = image.GetPixel(x, y);
        return [(byte)MathF.Round(c.r * 255), (byte)MathF.Round(c.g * 255), (byte)MathF.Round(c.b * 255)];
    }

    /// <summary>
    /// Truncates where Pixel rounds, so the two agree for channels of 0 or 1, the ones compared
    /// here; 0.5 would give 127 here and 128 there.
    /// </summary>
    private static byte[] Rgb(Color c) => [(byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255)];

    private Texture2D Capture(Action<HeadlessHost> build, Action<IRenderDevice> draw, bool toWindow = false) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        host.Platform.SetScreen(S, S);
        build(host);
        Graphics.device = device;
        // This branch does no clearing of its own: the camera that draws clears the window with
        // its solid colour.
        if (toWindow)
        {
            draw(device);
            return Screenshot.Capture(device);
        }
        var target = new RenderTexture(S, S);
        device.SetRenderTarget(target);
        device.Clear(ClearFlags.All, new Vector4(0, 0, 0, 1));
        draw(device);
        var shot = Screenshot.Capture(device, target);
        device.SetRenderTarget(null);
        target.Release();
        return shot;
    });

    [GlFact]
    public void ASlicedSpriteImageKeepsItsCornersAndStretchesItsMiddle()
    {
        // 16 × 16 texels: a red 4-texel frame around a blue centre; drawn 40 × 40 pixels with 4-pixel borders.
        var texture = Paint(16, 16, (x, y) => x < 4 || x >= 12 || y < 4 || y >= 12 ? Color.red : Color.blue);
        // Set by the build step and used by the draw step, which Capture runs later.
        Camera? camera = null;
        var shot = Capture(_ =>
        {
            camera = new GameObject("camera").AddComponent<Camera>();
            camera.orthographic = true;
            // Half the screen height makes one world unit one pixel, and the camera's position at
            // the screen's centre puts world (0, 0) at the lower-left corner.
            camera.orthographicSize = S / 2f;
            camera.transform.position = new Vector3(S / 2f, S / 2f, -10);
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Color.black;
            var go = new GameObject("sliced");
            go.transform.position = new Vector3(S / 2f, S / 2f, 0);
            // At 100 pixels per unit the 40-pixel size is 0.4 units, which this scale turns into
            // 40 units and so 40 screen pixels.
            go.transform.localScale = new Vector3(100, 100, 1);
            var image = SpriteImage.Get(go)!;
            image.type = ImageType.Sliced;
            image.pixelSize = new Vector2(40, 40);
            image.sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f), 100, new Vector4(4, 4, 4, 4));
        }, _ => camera!.Render(), toWindow: true);

        // The square spans pixels 12 to 51; its frame is 4 pixels wide whatever the size.
        Assert.Equal(Rgb(Color.black), Pixel(shot, 10, 10));
        Assert.Equal(Rgb(Color.red), Pixel(shot, 13, 13));
        Assert.Equal(Rgb(Color.red), Pixel(shot, 32, 14));
        Assert.Equal(Rgb(Color.red), Pixel(shot, 50, 32));
        // Scaled evenly by 40 / 16 = 2.5, the frame would be 10 pixels wide and still red here;
        // blue at 17 shows that it kept its 4 pixels, 12 to 15.
        Assert.Equal(Rgb(Color.blue), Pixel(shot, 17, 32));
        Assert.Equal(Rgb(Color.blue), Pixel(shot, 32, 32));
        Assert.Equal(Rgb(Color.blue), Pixel(shot, 46, 46));
        Assert.Equal(Rgb(Color.black), Pixel(shot, 53, 32));
    }

    [GlFact]
    public void AFrameImageShowsOneCellOfItsSheet()
    {
        // 4 columns × 2 rows of 8-texel cells; frame 5 is column 1 of the bottom row.
        var texture = Paint(32, 16, (x, y) => Cells[((1 - (y / 8)) * 4) + (x / 8)]);
        var shot = Capture(host =>
        {
            var canvas = ControlFactory.CreateCanvas("Canvas");
            var image = ControlFactory.CreateImage("Sheet", canvas.transform, Color.white, new Vector2(40, 40));
            image.sprite = Sprite.Create(texture, new Rect(0, 0, 32, 16), new Vector2(0.5f, 0.5f));
            var frames = ImageFrame.Get(image.gameObject)!;
            frames.row = 2;
            frames.col = 4;
            frames.index = 5;
            host.Step(1f / 60f);
        }, CanvasRenderer.RenderOverlays);

        Assert.Equal(Rgb(Cells[5]), Pixel(shot, S / 2, S / 2));
        // Pixel (17, 47) is near the image's upper-left corner, where the whole sheet would show
        // red cell 0.
        Assert.Equal(Rgb(Cells[5]), Pixel(shot, (S / 2) - 15, (S / 2) + 15));
        Assert.Equal(Rgb(Color.black), Pixel(shot, 2, 2));
    }
}
