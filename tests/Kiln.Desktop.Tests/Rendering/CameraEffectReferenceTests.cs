using System.Numerics;
using Kiln.Cam;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>
/// The map capture with its blur and the story camera's outline drawn by the GL device, compared with reference
/// pictures in References/ (made once by this test with KILN_WRITE_REFERENCES set to a folder). A shader that
/// does not do its job (a blur that copies, an outline that ignores the blurred stencil) fails the comparison.
/// </summary>
[Collection(GlCollection.Name)]
public sealed class CameraEffectReferenceTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;

    // Each channel of each pixel within this much of the reference: room for rounding between drivers.
    private const int Tolerance = 8;

    private static GameObject Quad(Rect area, Color color, int layer = 0)
    {
        var go = new GameObject("quad") { layer = layer };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = new Mesh
        {
            vertices = [new(area.xMin, area.yMax, 0), new(area.xMax, area.yMax, 0), new(area.xMin, area.yMin, 0), new(area.xMax, area.yMin, 0)],
            uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        renderer.sharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { color = color };
        return go;
    }

    private static Camera Camera(string name)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = S / 2f;
        camera.transform.position = new Vector3(S / 2f, S / 2f, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        return camera;
    }

    // A white bar and a red square on black: hard edges for the blur to soften and the outline to ring.
    private static void Scene(int layer)
    {
        Quad(new Rect(16, 26, 36, 12), Color.white, layer);
        Quad(new Rect(8, 6, 12, 12), Color.red, layer);
    }

    private Texture2D Render(Func<GlRenderDevice, Texture2D> draw) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        host.Platform.SetScreen(S, S);
        Graphics.device = device;
        CameraShaders.Register();
        new GameObject("Boot").AddComponent<CameraManager>();
        return draw(device);
    });

    private Texture2D BlurredCapture() => Render(device =>
    {
        var map = Camera("MapCamera");
        map.enabled = false;
        CameraManager.SetMapCamera(map.transform);
        Scene(0);
        var image = new GameObject("Backdrop").AddComponent<RawImage>();
        var target = new RenderTexture(S, S, 16);
        image.texture = target;
        CameraManager.CaptureMapBlur(image);
        Assert.Same(target, image.texture);
        return Screenshot.Capture(device, target);
    });

    private Texture2D Outline() => Render(device =>
    {
        var story = Camera("StoryCamera");
        story.enabled = false;
        CameraManager.SetStoryCamera(story.transform);
        Scene(8);
        Quad(new Rect(40, 4, 16, 16), new Color(0, 0, 1, 1));
        CameraManager.StoryCameraOutline(true, 1 << 8);
        var outline = story.GetComponent<CameraOutline>()!;
        outline.outlineColor = new Color(0, 1, 0, 1);
        outline.intensity = 4f;
        story.Render();
        return Screenshot.Capture(device);
    });

    /// <summary>Runs <paramref name="render"/> with <paramref name="name"/> replaced by a program of the same pass whose fragment is <paramref name="fragment"/>.</summary>
    private static Texture2D WithShader(string name, string fragment, Func<Texture2D> render)
    {
        var original = Shader.Find(name)!;
        var pass = original.passes[0];
        Shader.Register(new Shader(name, [pass with { FragmentSource = fragment }], original.properties));
        try
        {
            return render();
        }
        finally
        {
            Shader.Register(original);
        }
    }

    private const string CopyFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main() { fragColor = texture(_MainTex, v_Uv); }
        """;

    /// <summary>The largest channel difference from the reference, and how many pixels are off by more than the tolerance.</summary>
    private static (int Largest, int Off) Compare(Texture2D actual, string reference)
    {
        var folder = Environment.GetEnvironmentVariable("KILN_WRITE_REFERENCES");
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, reference), actual.EncodeToPNG());
            Assert.Fail($"Wrote the reference '{reference}' into {folder}; unset KILN_WRITE_REFERENCES to compare.");
        }
        var expected = new Texture2D(1, 1);
        Assert.True(expected.LoadImage(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Rendering", "References", reference))));
        Assert.Equal((expected.width, expected.height), (actual.width, actual.height));
        var a = actual.GetRawTextureData();
        var e = expected.GetRawTextureData();
        var (largest, off) = (0, 0);
        for (var p = 0; p < a.Length; p += 4)
        {
            var worst = 0;
            for (var c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(a[p + c] - e[p + c]));
            largest = Math.Max(largest, worst);
            if (worst > Tolerance)
                off++;
        }
        return (largest, off);
    }

    private static byte[] Pixel(Texture2D image, int x, int y) => image.GetRawTextureData()[((y * image.width + x) * 4)..((y * image.width + x) * 4 + 3)];

    [GlFact]
    public void TheBlurredCaptureMatchesItsReferenceAndACopyInPlaceOfTheBlurDoesNot()
    {
        var image = BlurredCapture();
        // The bar's edge at x 16 is spread over several pixels instead of stepping from black to white.
        Assert.InRange(Pixel(image, 16, 32)[0], 40, 215);
        Assert.Equal((0, 0), (Compare(image, "blurred-capture.png").Off, 0));

        var unblurred = WithShader(CameraShaders.BlurAndFlares, CopyFragment, BlurredCapture);
        Assert.NotEqual(0, Compare(unblurred, "blurred-capture.png").Off);
    }

    [GlFact]
    public void TheOutlineMatchesItsReferenceAndAnOutlineThatIgnoresTheBlurredStencilDoesNot()
    {
        var image = Outline();
        // Green rings the outlined bar just outside it; the blue square on another layer gets none.
        Assert.True(Pixel(image, 14, 32)[1] > 60, string.Join(",", Pixel(image, 14, 32)));
        Assert.Equal([0, 0, 255], Pixel(image, 48, 12));
        Assert.Equal((0, 0), (Compare(image, "outline.png").Off, 0));

        var plain = WithShader(CameraShaders.IEOutline, CopyFragment, Outline);
        Assert.NotEqual(0, Compare(plain, "outline.png").Off);
    }
}
