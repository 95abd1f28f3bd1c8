/*
 * Draws two particle systems and a line through an orthographic camera and checks all 64 x 64
 * pixels against rectangles worked out by hand. RenderScene does the work on the GL thread: it
 * starts a host, points the global graphics device at the fixture's device, sets up the camera,
 * calls the test's build action, renders, and reads the picture back through a temporary PNG. The
 * test then compares the returned texture on its own thread.
 */
using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Animation;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>Particles and lines drawn by a camera through the GL device into the 64 x 64 offscreen window, read back from PNG.</summary>
[Collection(GlCollection.Name)]
public sealed class EffectRenderingTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;
    private static readonly byte[] Black = [0, 0, 0, 255];
    private static readonly byte[] Red = [255, 0, 0, 255];
    private static readonly byte[] Green = [0, 255, 0, 255];

    private Texture2D RenderScene(Action build) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        Graphics.device = device;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = S / 2f;
        // Centred on 32 with a half height of 32, the view spans 0 to 64 on both axes of the
        // square window, so world (x, y) lands on pixel (x, y).
        camera.transform.position = new Vector3(S / 2f, S / 2f, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.black;
        build();
        camera.Render();
        var path = Path.Combine(Path.GetTempPath(), $"kiln-effects-{Guid.NewGuid():N}.png");
        try
        {
            Screenshot.Write(device, path);
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(path)));
            return image;
        }
        finally
        {
            File.Delete(path);
        }
    });

    private static byte[] Pixel(Texture2D image, int x, int y) => image.GetRawTextureData()[((y * image.width + x) * 4)..((y * image.width + x) * 4 + 4)];

    [GlFact]
    public void ParticlesDrawAsCameraFacingSquaresAndALineAsAStripOfItsWidth()
    {
        var image = RenderScene(() =>
        {
            foreach (var x in new[] { 16f, 48f })
            {
                var system = new GameObject("sparks").AddComponent<ParticleSystem>();
                system.transform.position = new Vector3(x, 48f, 0f);
                system.startSize = 8f;
                system.startSpeed = 0f;
                system.shapeAngle = 0f;
                system.startColor = Color.red;
                // With no speed both particles stay on the emitter and coincide, so the pair still
                // shows as a single square of startSize.
                system.Emit(2);
                system.gameObject.AddComponent<ParticleSystemRenderer>();
            }
            var line = new GameObject("line").AddComponent<LineRenderer>();
            line.SetPositions([new Vector3(8f, 16f, 0f), new Vector3(56f, 16f, 0f)]);
            line.startWidth = line.endWidth = 4f;
            line.startColor = line.endColor = Color.green;
        });

        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                // A size of 8 around x 16 and y 48 covers x 12 to 19 and y 44 to 51; the second
                // system sits 32 pixels to the right.
                var inParticle = y >= 44 && y < 52 && ((x >= 12 && x < 20) || (x >= 44 && x < 52));
                // A width of 4 around y 16 covers rows 14 to 17, and the ends stop at x 8 and 56
                // without caps.
                var inLine = y >= 14 && y < 18 && x >= 8 && x < 56;
                var expected = inParticle ? Red : inLine ? Green : Black;
                Assert.True(expected.SequenceEqual(Pixel(image, x, y)), $"pixel ({x}, {y}) is {string.Join(",", Pixel(image, x, y))}");
            }
        }
    }
}
