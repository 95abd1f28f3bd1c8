/*
 * Drives the GL render device directly, without cameras or scene objects: clears, mesh draws,
 * texture sampling, blits, scissor, depth and a failing shader. Tests pass a function to gl.Run,
 * which executes it on the fixture's GL thread, and then check the returned bytes on the test
 * thread. The device is shared and keeps its state from one test to the next, so a test that reads
 * the window back first selects it with a null target and clears it.
 */
using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests.Rendering;

[Collection(GlCollection.Name)]
public class GlRenderDeviceTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;
    private static readonly Vector4 Backdrop = new(0.2f, 0.4f, 0.6f, 1f);
    /// <summary>
    /// Backdrop as stored in eight bits per channel: 0.2 x 255 = 51, 0.4 x 255 = 102, 0.6 x 255 =
    /// 153.
    /// </summary>
    private static readonly byte[] BackdropBytes = [51, 102, 153, 255];
    private static readonly byte[] Red = [255, 0, 0, 255];

    /// <summary>A quad with corners in pixels, for drawing with <see cref="PixelProjection"/>.</summary>
    private static Mesh Quad(float x0, float y0, float x1, float y1) => new()
    {
        vertices = [new(x0, y1, 0), new(x1, y1, 0), new(x0, y0, 0), new(x1, y0, 0)],
        uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
        triangles = [0, 1, 3, 3, 2, 0],
    };

    /// <summary>
    /// Puts (0, 0) at the lower left corner of the target and makes one unit one pixel, so mesh
    /// corners can be given in pixels. The size has to match the bound target; the defaults fit the
    /// window.
    /// </summary>
    private static void PixelProjection(IRenderDevice device, int width = S, int height = S) =>
        device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.CreateOrthographicOffCenter(0, width, 0, height, -1, 1));

    /// <summary>
    /// Pixels are four bytes each in rows that start at the bottom, so (10, 50) in a 64 wide image
    /// begins at byte (50 x 64 + 10) x 4 = 12840.
    /// </summary>
    private static byte[] Pixel(byte[] pixels, int width, int x, int y) => pixels[((y * width + x) * 4)..((y * width + x) * 4 + 4)];

    private static Material Solid(Vector4 color) => new(Shader.Find("Unlit/Color")!) { color = color };

    [GlFact]
    public void TheClearColourReadsBackFromEveryPixelAndAScreenshotHoldsIt()
    {
        var (pixels, png, version) = gl.Run(device =>
        {
            device.SetRenderTarget(null);
            device.Clear(ClearFlags.All, Backdrop);
            var read = device.ReadPixels(new DeviceRect(0, 0, S, S));
            // The folder does not exist yet, so reading the file back also proves that
            // Screenshot.Write creates it.
            var path = Path.Combine(Path.GetTempPath(), $"kiln-shot-{Guid.NewGuid():N}", "shot.png");
            Screenshot.Write(device, path);
            var bytes = File.ReadAllBytes(path);
            Directory.Delete(Path.GetDirectoryName(path)!, true);
            return (read, bytes, device.Version);
        });

        Assert.Contains("3.", version);
        Assert.Equal(S * S * 4, pixels.Length);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            Assert.Equal(BackdropBytes, pixels[i..(i + 4)]);
        }
        var shot = new Texture2D(1, 1);
        Assert.True(shot.LoadImage(png));
        Assert.Equal(pixels, shot.GetRawTextureData());
    }

    [GlFact]
    public void AColouredQuadCoversExactlyItsPixelRectangle()
    {
        var pixels = gl.Run(device =>
        {
            device.SetRenderTarget(null);
            device.Clear(ClearFlags.All, Backdrop);
            PixelProjection(device);
            // The edges lie on whole pixels and a pixel is filled when its centre is inside, so x
            // 16 to 39 and y 8 to 23 turn red with no blended border.
            device.DrawMesh(Quad(16, 8, 40, 24), 0, Solid(new Vector4(1, 0, 0, 1)), 0, Matrix4x4.Identity);
            return device.ReadPixels(new DeviceRect(0, 0, S, S));
        });

        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                var inside = x >= 16 && x < 40 && y >= 8 && y < 24;
                Assert.Equal(inside ? Red : BackdropBytes, Pixel(pixels, S, x, y));
            }
        }
    }

    [GlFact]
    public void ATexturedQuadSamplesTheTextureWithRowZeroAtTheBottom()
    {
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        // Colours are given row by row from the bottom: red and green below, blue and white above.
        // Point filtering keeps each texel a solid 32 x 32 block on the window, so the probes at
        // 10 and 50 lie well inside the blocks.
        texture.SetPixels([new(1, 0, 0, 1), new(0, 1, 0, 1), new(0, 0, 1, 1), new(1, 1, 1, 1)]);
        texture.Apply();
        var material = new Material(Shader.Find("Unlit/Texture")!) { mainTexture = texture };

        var pixels = gl.Run(device =>
        {
            device.SetRenderTarget(null);
            device.Clear(ClearFlags.All, Backdrop);
            PixelProjection(device);
            device.DrawMesh(Quad(0, 0, S, S), 0, material, 0, Matrix4x4.Identity);
            return device.ReadPixels(new DeviceRect(0, 0, S, S));
        });

        Assert.Equal(Red, Pixel(pixels, S, 10, 10));
        Assert.Equal([0, 255, 0, 255], Pixel(pixels, S, 50, 10));
        Assert.Equal([0, 0, 255, 255], Pixel(pixels, S, 10, 50));
        Assert.Equal([255, 255, 255, 255], Pixel(pixels, S, 50, 50));
    }

    [GlFact]
    public void ABlitThroughARenderTargetRunsBothPassesOfTheMaterial()
    {
        const string vertex = BuiltinShaders.VertexHeader + """
            out vec2 v_Uv;
            void main() { gl_Position = _MatrixMVP * vec4(in_Position, 1.0); v_Uv = in_Uv0; }
            """;
        var redOfSource = new ShaderPass("Red", vertex, """
            #version 330 core
            uniform sampler2D _MainTex;
            in vec2 v_Uv;
            out vec4 fragColor;
            void main() { fragColor = vec4(texture(_MainTex, v_Uv).r, 0.0, 0.0, 1.0); }
            """, new RenderState(BlendState.Opaque, CompareFunction.Always, false, CullMode.Off));
        // Additive blending keeps what the first pass wrote: this pass adds only _Green, and its
        // alpha of 0 leaves the alpha at 1.
        var addGreen = new ShaderPass("AddGreen", vertex, """
            #version 330 core
            uniform float _Green;
            out vec4 fragColor;
            void main() { fragColor = vec4(0.0, _Green, 0.0, 0.0); }
            """, new RenderState(BlendState.Of(BlendFactor.One, BlendFactor.One), CompareFunction.Always, false, CullMode.Off));
        var shader = new Shader("GlTests/TwoPass", [redOfSource, addGreen], [ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Green", 0.5f)]);
        var source = new Texture2D(4, 4);
        source.SetPixels(Enumerable.Repeat(new Color(0.8f, 0.3f, 0.9f, 1), 16).ToArray());
        source.Apply();
        var target = new RenderTexture(32, 16, 24);

        var (inTarget, onScreen) = gl.Run(device =>
        {
            // Pass -1 runs the passes of the material in order, so the second one blends onto the
            // result of the first.
            device.Blit(source, target, new Material(shader), -1);
            // No target is selected here: the read depends on the blit leaving its destination
            // bound.
            var read = device.ReadPixels(new DeviceRect(0, 0, 32, 16));
            device.SetRenderTarget(null);
            device.Clear(ClearFlags.All, Backdrop);
            device.Blit(target, null, new Material(Shader.Find("Hidden/BlitCopy")!), 0);
            return (read, device.ReadPixels(new DeviceRect(0, 0, S, S)));
        });

        // Red is 0.8 x 255 = 204 from the first pass and green is 0.5 x 255, rounded to 128, from
        // the second. The source's own green and blue must not appear.
        byte[] expected = [204, 128, 0, 255];
        for (var i = 0; i < inTarget.Length; i += 4)
        {
            Assert.Equal(expected, inTarget[i..(i + 4)]);
        }
        // Two opposite corners show that the 32 x 16 target was stretched over the whole window.
        Assert.Equal(expected, Pixel(onScreen, S, 3, 60));
        Assert.Equal(expected, Pixel(onScreen, S, 60, 3));
    }

    [GlFact]
    public void TheScissorClipsADrawAndLeavesTheClearOfTheNextTargetWhole()
    {
        var (clipped, cleared) = gl.Run(device =>
        {
            device.SetRenderTarget(null);
            device.Clear(ClearFlags.All, Backdrop);
            PixelProjection(device);
            // The rectangle is x, y, width, height, so drawing is limited to x 8 to 23 and y 12 to
            // 31.
            device.SetScissor(new DeviceRect(8, 12, 16, 20));
            device.DrawMesh(Quad(0, 0, S, S), 0, Solid(new Vector4(1, 0, 0, 1)), 0, Matrix4x4.Identity);
            var read = device.ReadPixels(new DeviceRect(0, 0, S, S));
            // A scissor of one pixel is still set when the clear runs. GL applies the scissor to
            // clears too, so (40, 40) turns black only if the device lifts it first.
            device.SetScissor(new DeviceRect(0, 0, 1, 1));
            device.Clear(ClearFlags.Color, Vector4.UnitW);
            return (read, device.ReadPixels(new DeviceRect(0, 0, S, S)));
        });

        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                var inside = x >= 8 && x < 24 && y >= 12 && y < 32;
                Assert.Equal(inside ? Red : BackdropBytes, Pixel(clipped, S, x, y));
            }
        }
        Assert.Equal([0, 0, 0, 255], Pixel(cleared, S, 40, 40));
    }

    [GlFact]
    public void DepthInARenderTargetKeepsTheNearerOfTwoOverlappingQuads()
    {
        var target = new RenderTexture(16, 16, 24);
        var pixels = gl.Run(device =>
        {
            device.SetRenderTarget(target);
            device.Clear(ClearFlags.All, Vector4.UnitW);
            // With identity matrices the mesh is already in clip space: corners at -1 and 1 fill
            // the target, and the translation in z sets the depth directly.
            device.SetViewProjection(Matrix4x4.Identity, Matrix4x4.Identity);
            var near = Quad(-1, -1, 1, 1);
            // The nearer quad is drawn first, since a smaller z is nearer here. Without a depth
            // test the red quad drawn after it would win.
            device.DrawMesh(near, 0, Solid(new Vector4(0, 1, 0, 1)), 0, Matrix4x4.CreateTranslation(0, 0, -0.5f));
            device.DrawMesh(near, 0, Solid(new Vector4(1, 0, 0, 1)), 0, Matrix4x4.CreateTranslation(0, 0, 0.5f));
            return device.ReadPixels(new DeviceRect(0, 0, 16, 16));
        });

        Assert.Equal([0, 255, 0, 255], Pixel(pixels, 16, 8, 8));
    }

    [GlFact]
    public void AShaderThatDoesNotCompileIsMarkedUnsupportedWithTheCompilerLog()
    {
        // The vertex stage is valid and the fragment stage calls an undeclared function, so the
        // failure must be reported for the fragment shader of pass 0.
        var broken = new Shader("GlTests/Broken",
            [new ShaderPass("P", BuiltinShaders.VertexHeader + "void main() { gl_Position = vec4(in_Position, 1.0); }", "#version 330 core\nvoid main() { undefined_call(); }", RenderState.Opaque)],
            []);

        var (drawn, lines) = gl.Run(device =>
        {
            var lines = new List<string>();
            // Captures the device's messages for this draw. The device is shared, so its log goes
            // back to the fixture's list afterwards.
            device.Log = lines.Add;
            // The counter may already include earlier draws, so only the difference is checked.
            var before = device.Stats.DrawCalls;
            device.DrawMesh(Quad(0, 0, 1, 1), 0, new Material(broken), 0, Matrix4x4.Identity);
            device.Log = gl.Log.Add;
            return (device.Stats.DrawCalls - before, lines);
        });

        Assert.Equal(0, drawn);
        Assert.False(broken.isSupported);
        // Only the device's own prefix is compared, because the text after it comes from the
        // driver's compiler and differs between drivers.
        Assert.StartsWith("Failed to build shader 'GlTests/Broken': pass 0: fragment shader: ", Assert.Single(lines));
    }
}
