/*
 * Checks three UI widgets by their pixels: a model view with a background, a four-colour gradient
 * and a moving band of light. Each test passes a build step to Frame, which creates a world with a
 * clearing camera, runs headless steps, switches to the GL device for one last step and captures
 * the window. Time therefore advances before the visible frame, which the flow light test uses to
 * choose the band's position. Paint makes the test textures, and Pixel and Rgb turn colours into
 * comparable bytes.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Desktop.Rendering;
using Kiln.Desktop.Tests.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;
using Kiln.UI;

namespace Kiln.Desktop.Tests.UI;

/// <summary>A model shown in the UI over its background, a four-stop gradient and the flow light, each a frame of the GL device read back.</summary>
[Collection(GlCollection.Name)]
public class WidgetRenderTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;
    private static readonly Color Yellow = new(1, 1, 0);
    private static readonly Color[] Stripes = [Color.red, Yellow, Color.blue, Color.white];

    /// <summary>
    /// Point filtering keeps the borders between colours sharp when the texture is drawn, so
    /// samples close to an edge still match exactly.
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
    /// Truncates where Pixel rounds, so it suits channels of 0 or 1; a grey of 0.25 would give 63
    /// here but 64 from Pixel.
    /// </summary>
    private static byte[] Rgb(Color c) => [(byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255)];

    /// <summary>Builds in a fresh world, runs <paramref name="frames"/> frames of <paramref name="seconds"/> headless, then one frame on the GL device, and reads the window back.</summary>
    private Texture2D Frame(Action<HeadlessHost> build, float seconds = 1f / 60f, int frames = 1) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        host.Platform.SetScreen(S, S);
        // With a culling mask of 0 this camera draws no objects and only clears the window to
        // black; the low depth puts it ahead of cameras with a higher one.
        var clear = new GameObject("clear").AddComponent<Camera>();
        clear.clearFlags = CameraClearFlags.SolidColor;
        clear.backgroundColor = Color.black;
        clear.cullingMask = 0;
        clear.depth = -100;
        build(host);
        // These steps come before the GL device is set, so they only advance the world; with 18
        // frames of 0.1 seconds the clock moves on by 1.8 seconds.
        host.Step(seconds, frames);
        Graphics.device = device;
        // Draws the frame that is captured. The step is only 1/600 second, so animation hardly
        // moves past the time reached above.
        host.Step(1f / 600f);
        return Screenshot.Capture(device);
    });

    [GlFact]
    public void A3DImageShowsItsModelOverThePartOfTheBackgroundBehindIt()
    {
        // The background covers the screen in four stripes; the 32-pixel view in the middle lies over the yellow and the blue one.
        var stripes = Paint(64, 64, (x, _) => Stripes[x / 16]);
        var shot = Frame(host =>
        {
            var canvas = ControlFactory.CreateCanvas("Canvas");
            var bg = ControlFactory.CreateImage("Bg", canvas.transform, Color.white, new Vector2(S, S), sprite: Sprite.Create(stripes, new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f)));
            var view = ControlFactory.CreateRect("View", canvas.transform, new Vector2(32, 32));
            view.gameObject.AddComponent<RawImage>();
            var image = view.gameObject.AddComponent<UI3DImage>();
            var model = new GameObject("Model");
            var quad = model.AddComponent<MeshRenderer>();
            quad.mesh = EngineHelper.CreateRectMesh(new Vector2(-1), new Vector2(1), Vector2.Zero, Vector2.One);
            quad.sharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { color = Color.green };
            model.transform.localPosition = new Vector3(0, 0, 5);
            host.Step(1f / 60f);
            // Show comes before GetCamera, whose result is used as non-null, and the background is
            // assigned before it is updated.
            image.Show(model, 64, 9);
            // Opaque magenta wherever the background quad would be missing.
            image.GetCamera()!.backgroundColor = new Color(1, 0, 1, 1);
            image.SetBackGround(bg);
            image.UpdateBackGround();
        });

        Assert.Equal(Rgb(Color.red), Pixel(shot, 8, 32));
        Assert.Equal(Rgb(Color.white), Pixel(shot, 56, 32));
        // The model covers the centre but not the points at x = 22 and x = 42, where the
        // background must show through the view.
        Assert.Equal(Rgb(Color.green), Pixel(shot, 32, 32));
        // Two points near the view's left corners and one beside the model. They have the colour
        // the stripe has outside the view, so the background inside it is neither shifted nor
        // rescaled.
        foreach (var (x, y) in new[] { (18, 18), (18, 46), (22, 32) })
            Assert.Equal(Rgb(Yellow), Pixel(shot, x, y));
        foreach (var (x, y) in new[] { (45, 18), (45, 46), (42, 32) })
            Assert.Equal(Rgb(Color.blue), Pixel(shot, x, y));
    }

    [GlFact]
    public void AFourStopGradientMeetsInAHardEdgeAtTheMiddle()
    {
        var shot = Frame(_ =>
        {
            var canvas = ControlFactory.CreateCanvas("Canvas");
            // Centred on the screen, the bar covers the full width and rows 16 to 47, so row 32
            // crosses it and row 56 lies outside.
            var image = ControlFactory.CreateImage("Bar", canvas.transform, Color.white, new Vector2(64, 32));
            var gradient = image.gameObject.AddComponent<GradientC>();
            gradient.leftColor = new Color32(255, 0, 0, 255);
            // The two centre colours meet at the middle: the left half runs from red to yellow,
            // the right half from cyan to blue.
            gradient.center1Color = new Color32(255, 255, 0, 255);
            gradient.center2Color = new Color32(0, 255, 255, 255);
            gradient.rightColor = new Color32(0, 0, 255, 255);
        });

        var left = Pixel(shot, 0, 32);
        var beforeMiddle = Pixel(shot, 31, 32);
        var afterMiddle = Pixel(shot, 32, 32);
        var right = Pixel(shot, 63, 32);
        // The limits leave room because pixel centres lie half a pixel inside the ends: at pixel 0
        // green is about 0.5 / 32 * 255 = 4, at pixel 31 about 251.
        Assert.True(left[0] > 240 && left[1] < 16 && left[2] == 0, $"left {string.Join(",", left)}");
        Assert.True(beforeMiddle[0] > 240 && beforeMiddle[1] > 230 && beforeMiddle[2] == 0, $"before the middle {string.Join(",", beforeMiddle)}");
        Assert.True(afterMiddle[0] < 16 && afterMiddle[1] > 230 && afterMiddle[2] > 240, $"after the middle {string.Join(",", afterMiddle)}");
        Assert.True(right[0] == 0 && right[1] < 16 && right[2] > 240, $"right {string.Join(",", right)}");
        // Halfway along the left half: between red and yellow.
        Assert.InRange(Pixel(shot, 16, 32)[1], 100, 160);
        Assert.Equal(Rgb(Color.black), Pixel(shot, 32, 56));
    }

    [GlFact]
    public void TheFlowLightSweepsABandAcrossTheImageWithTheTime()
    {
        // Speed 2: at 1.8 seconds the lead line passes through the middle of the sprite (x + 0.6 y = 0.8).
        var grey = Paint(32, 32, (_, _) => new Color(0.25f, 0.25f, 0.25f));
        // Builds a new world for each call, so the frame count alone sets the time: 18 gives 1.8
        // seconds and 28 gives 2.8.
        Texture2D Shot(int frames) => Frame(_ =>
        {
            var canvas = ControlFactory.CreateCanvas("Canvas");
            var image = ControlFactory.CreateImage("Shiny", canvas.transform, Color.white, new Vector2(32, 32), sprite: Sprite.Create(grey, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f)));
            var light = image.gameObject.AddComponent<UIFlowLight>();
            light.color = Color.white;
            light.SetShader();
        }, 0.1f, frames);

        var swept = Shot(18);
        Assert.True(Pixel(swept, 32, 32)[0] > 200, $"no band in the middle: {string.Join(",", Pixel(swept, 32, 32))}");
        // The untouched grey is 0.25 * 255 = 63.75, rounded to 64. The image covers 16 to 47, so
        // pixel 19 has x + 0.6 y of about 0.42 and pixel 45 about 1.23, both well away from the
        // band at 0.8.
        Assert.Equal([64, 64, 64], Pixel(swept, 19, 32));
        Assert.Equal([64, 64, 64], Pixel(swept, 45, 32));
        // Left of the image, where only the clear colour remains.
        Assert.Equal(Rgb(Color.black), Pixel(swept, 5, 32));

        // A second later the band has moved on to the upper right.
        var later = Shot(28);
        Assert.Equal([64, 64, 64], Pixel(later, 32, 32));
    }
}
