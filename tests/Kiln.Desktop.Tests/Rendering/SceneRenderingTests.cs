/*
 * Renders whole scenes of quads, sprites, cameras and image effects and compares the picture with
 * the colours expected at each pixel. RenderScene works on the GL thread: it starts a host, sets
 * the global graphics device, runs the test's build action, renders the cameras in the order
 * Camera.allCameras gives them, and reads the window back through a temporary PNG. A build action
 * therefore has to create its own camera. With PixelCamera, world units equal pixels, so expected
 * regions can be read straight off the rectangles passed to Quad.
 */
using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>Scenes drawn by cameras through the GL device into the 64 x 64 offscreen window, written to PNG and read back.</summary>
[Collection(GlCollection.Name)]
public class SceneRenderingTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;
    private static readonly Color Backdrop = new(0.2f, 0.4f, 0.6f, 1f);
    private static readonly byte[] BackdropBytes = [51, 102, 153, 255];
    private static readonly byte[] Red = [255, 0, 0, 255];
    private static readonly byte[] Green = [0, 255, 0, 255];

    /// <summary>
    /// Makes a shader with a single pass that samples _MainTex into c and then runs fragmentBody,
    /// which must assign fragColor. Blending and depth testing are off, so the pass overwrites
    /// whatever is in its target. Callers may also take just passes[0] to assemble a shader with
    /// several passes.
    /// </summary>
    private static Shader TexturedPass(string name, string fragmentBody) => new(name,
        [new ShaderPass(name, BuiltinShaders.VertexHeader + """
            out vec2 v_Uv;
            void main() { gl_Position = _MatrixMVP * vec4(in_Position, 1.0); v_Uv = in_Uv0; }
            """, "#version 330 core\nuniform sampler2D _MainTex;\nin vec2 v_Uv;\nout vec4 fragColor;\nvoid main() { vec4 c = texture(_MainTex, v_Uv); " + fragmentBody + " }",
            new RenderState(BlendState.Opaque, CompareFunction.Always, false, CullMode.Off))],
        [ShaderProperty.Texture("_MainTex")]);

    /// <summary>An orthographic camera that maps world units to the window's pixels: world (x, y) lands on pixel (x, y).</summary>
    private static Camera PixelCamera(int cullingMask = -1)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        // This is half the view height, so the camera sees 64 units, from 0 to 64 around its
        // centre at 32.
        camera.orthographicSize = S / 2f;
        camera.transform.position = new Vector3(S / 2f, S / 2f, -10);
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Backdrop;
        // The default of -1 has every bit set and so includes all layers.
        camera.cullingMask = cullingMask;
        return camera;
    }

    private static MeshRenderer Quad(Rect area, Color color, int layer = 0, float z = 0f)
    {
        var go = new GameObject("quad") { layer = layer };
        var renderer = go.AddComponent<MeshRenderer>();
        // Corners run upper left, upper right, lower left, lower right, and the two triangles
        // share the diagonal from corner 0 to corner 3. The uv values follow the same order, with
        // v 0 at the bottom.
        renderer.mesh = new Mesh
        {
            vertices = [new(area.xMin, area.yMax, z), new(area.xMax, area.yMax, z), new(area.xMin, area.yMin, z), new(area.xMax, area.yMin, z)],
            uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        renderer.sharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { color = color };
        return renderer;
    }

    /// <summary>Builds a scene in a fresh engine world on the GL thread, renders its cameras and returns the image as written to PNG.</summary>
    private Texture2D RenderScene(Action build) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        Graphics.device = device;
        build();
        // Later cameras draw over earlier ones in the same window, so this order decides what
        // stays visible where their areas overlap.
        foreach (var camera in Camera.allCameras)
        {
            camera.Render();
        }
        var path = Path.Combine(Path.GetTempPath(), $"kiln-scene-{Guid.NewGuid():N}.png");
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

    private static void AssertRegion(Texture2D image, Func<int, int, bool> inside, byte[] colour, byte[] outside) =>
        AssertImage(image, (x, y) => inside(x, y) ? colour : outside);

    /// <summary>Checks every pixel against the expected colour; pixels expected as none are not checked.</summary>
    private static void AssertImage(Texture2D image, Func<int, int, byte[]?> expected)
    {
        for (var y = 0; y < S; y++)
        {
            for (var x = 0; x < S; x++)
            {
                if (expected(x, y) is { } colour)
                {
                    Assert.True(colour.SequenceEqual(Pixel(image, x, y)), $"pixel ({x}, {y}) is {string.Join(",", Pixel(image, x, y))}");
                }
            }
        }
    }

    [GlFact]
    public void AnOrthographicCameraDrawsAColouredQuadOnExactlyItsScreenRectangle()
    {
        var image = RenderScene(() =>
        {
            PixelCamera();
            // Rect takes x, y, width and height: 16 + 24 = 40 and 8 + 16 = 24 are the exclusive
            // upper bounds checked below.
            Quad(new Rect(16, 8, 24, 16), Color.red);
        });

        Assert.Equal((S, S), (image.width, image.height));
        AssertRegion(image, (x, y) => x >= 16 && x < 40 && y >= 8 && y < 24, Red, BackdropBytes);
    }

    [GlFact]
    public void ATexturedSpriteIsPlacedByItsPivotAndShowsItsTextureUpright()
    {
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        texture.SetPixels([Color.red, Color.green, Color.blue, Color.white]);
        texture.Apply();

        var image = RenderScene(() =>
        {
            PixelCamera();
            var lowerLeft = new GameObject("lower-left pivot").AddComponent<SpriteRenderer>();
            // An eighth of a pixel per unit makes each texel 8 units wide, so the 2 x 2 sprite
            // measures 16. With the pivot at its lower left corner it covers pixels 4 to 19 on
            // both axes.
            lowerLeft.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.Zero, pixelsPerUnit: 1f / 8f);
            lowerLeft.transform.position = new Vector3(4, 4, 0);
            var upperRight = new GameObject("upper-right pivot").AddComponent<SpriteRenderer>();
            // With the pivot at the upper right corner the sprite extends down and left from (60,
            // 60), covering pixels 44 to 59.
            upperRight.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.One, pixelsPerUnit: 1f / 8f);
            upperRight.transform.position = new Vector3(60, 60, 0);
        });

        // Each sprite is 16 pixels wide: red lower left, green lower right, blue upper left, white upper right.
        Assert.Equal(BackdropBytes, Pixel(image, 3, 3));
        Assert.Equal(Red, Pixel(image, 4, 4));
        Assert.Equal(Green, Pixel(image, 19, 4));
        Assert.Equal([0, 0, 255, 255], Pixel(image, 4, 19));
        Assert.Equal([255, 255, 255, 255], Pixel(image, 19, 19));
        Assert.Equal(BackdropBytes, Pixel(image, 20, 20));
        Assert.Equal(Red, Pixel(image, 44, 44));
        Assert.Equal([255, 255, 255, 255], Pixel(image, 59, 59));
        Assert.Equal(BackdropBytes, Pixel(image, 60, 60));
    }

    [GlFact]
    public void ASpriteIsTintedByItsRendererColourAndItsMaterialColourTogether()
    {
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Point };
        texture.SetPixels([Color.white, Color.white, Color.white, Color.white]);
        texture.Apply();

        var image = RenderScene(() =>
        {
            PixelCamera();
            var sprite = new GameObject("tinted").AddComponent<SpriteRenderer>();
            sprite.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), Vector2.Zero, pixelsPerUnit: 1f / 8f);
            sprite.color = new Color(1f, 0.5f, 1f, 1f);
            // The white texture leaves only the product of the two colours: red 1 x 0.5, green 0.5
            // x 1 and blue 1 x 0. Half of 255 is 127.5, so the checks allow for rounding either
            // way.
            sprite.sharedMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { color = new Color(0.5f, 1f, 0f, 1f) };
            sprite.transform.position = new Vector3(8, 8, 0);
        });

        var tinted = Pixel(image, 12, 12);
        Assert.InRange(tinted[0], 126, 129);
        Assert.InRange(tinted[1], 126, 129);
        Assert.Equal(0, tinted[2]);
    }

    [GlFact]
    public void APerspectiveCameraShowsAQuadByItsFieldOfViewAndItsScreenRaysHitWhatThePixelShows()
    {
        // This is the centre of pixel (12, 47), which lies in the backdrop to the left of the red
        // square, so the near quad cannot hide the probe.
        var probe = new Vector2(12.5f, 47.5f);
        var image = RenderScene(() =>
        {
            var camera = new GameObject("camera").AddComponent<Camera>();
            camera.fieldOfView = 90f;
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = Backdrop;
            // At 10 units a 90 degree view is 20 units high: a 10 unit quad covers the middle half.
            Quad(new Rect(-5, -5, 10, 10), Color.red, z: 10);
            var ray = camera.ScreenPointToRay(new Vector3(probe, 0));
            // Solves origin.Z + t x direction.Z = 20 for t, giving the point where the ray meets
            // the plane z 20. For this probe that is x (12.5 - 32) / 32 x 20 = -12.1875 and y
            // (47.5 - 32) / 32 x 20 = 9.6875.
            var hit = ray.GetPoint((20f - ray.origin.Z) / ray.direction.Z);
            // At 20 units the view is 40 units high, or 1.6 pixels per unit, so the quad is 0.64
            // pixels wide. It turns its pixel green only if the ray passes through that pixel's
            // centre.
            Quad(new Rect(hit.X - 0.2f, hit.Y - 0.2f, 0.4f, 0.4f), Color.green, z: 20);
        });

        // The probe quad covers about two pixels around the probe; everything else is the red quad or the backdrop.
        AssertImage(image, (x, y) => Math.Abs(x - probe.X) < 3 && Math.Abs(y - probe.Y) < 3 ? null
            : x >= 16 && x < 48 && y >= 16 && y < 48 ? Red : BackdropBytes);
        // The cast drops the half, giving pixel (12, 47), the one the ray was sent through.
        Assert.Equal(Green, Pixel(image, (int)probe.X, (int)probe.Y));
    }

    [GlFact]
    public void ACameraDrawsOnlyItsCullingLayersAndClipsARendererToItsClipRectangle()
    {
        var image = RenderScene(() =>
        {
            // The mask holds only bit 2, so the full-size green quad on layer 1 must leave no
            // trace.
            PixelCamera(cullingMask: 1 << 2);
            Quad(new Rect(0, 0, S, S), Color.green, layer: 1);
            var clipped = Quad(new Rect(0, 0, S, S), Color.red, layer: 2);
            // Under this camera the rectangle reads directly as pixels: x 8 to 23 and y 12 to 31
            // remain of a quad that would fill the window.
            clipped.clipRect = new Rect(8, 12, 16, 20);
        });

        AssertRegion(image, (x, y) => x >= 8 && x < 24 && y >= 12 && y < 32, Red, BackdropBytes);
    }

    [GlFact]
    public void AnImageEffectRunsATwoPassMaterialThroughATemporaryTargetOntoTheScreen()
    {
        var image = RenderScene(() =>
        {
            var camera = PixelCamera();
            camera.backgroundColor = Color.blue;
            Quad(new Rect(16, 16, 32, 16), Color.red);
            // The effect sits on the camera's own object, which is how it receives that camera's
            // image in OnRenderImage.
            var effect = camera.gameObject.AddComponent<TwoPassEffect>();
            // Both steps are needed for the expected colours: inverting alone would give cyan and
            // yellow, and rotating alone would turn red into green.
            effect.Material = new Material(new Shader("SceneTests/InvertThenRotate",
                [TexturedPass("Invert", "fragColor = vec4(1.0 - c.rgb, 1.0);").passes[0],
                 TexturedPass("Rotate", "fragColor = vec4(c.b, c.r, c.g, 1.0);").passes[0]],
                [ShaderProperty.Texture("_MainTex")]));
        });

        // Red inverts to cyan and rotates to magenta; the blue backdrop inverts to yellow and rotates to cyan.
        AssertRegion(image, (x, y) => x >= 16 && x < 48 && y >= 16 && y < 32, [255, 0, 255, 255], [0, 255, 255, 255]);
    }

    [GlFact]
    public void ACameraOnPartOfTheScreenKeepsItsEffectImageInsideItsArea()
    {
        var image = RenderScene(() =>
        {
            var full = PixelCamera();
            // A lower depth puts the full-screen camera first; drawn second, its clear would wipe
            // out the corner.
            full.depth = -1;
            var corner = PixelCamera();
            // The rectangle is in fractions of the screen, so 0.5 of 64 starts the area at pixel
            // 32 on both axes: the upper right quarter.
            corner.rect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
            corner.backgroundColor = Color.red;
            // The scene has no quads, so the corner holds only its red clear colour, which the
            // swap turns green. Green inside shows that the effect ran, and an untouched backdrop
            // outside shows that its output stayed within the camera's area.
            corner.gameObject.AddComponent<TwoPassEffect>().Material = new Material(TexturedPass("SceneTests/Swap", "fragColor = vec4(c.g, c.r, c.b, 1.0);"));
        });

        AssertRegion(image, (x, y) => x >= 32 && y >= 32, Green, BackdropBytes);
    }

    /// <summary>Blits the camera image through every pass of its material: pass 0 into a temporary target, the last into the destination.</summary>
    private sealed class TwoPassEffect : ScriptBehaviour
    {
        /// <summary>
        /// Has to be assigned before the camera renders, since OnRenderImage reads it without a
        /// null check.
        /// </summary>
        public Material Material { get; set; } = null!;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            // A single pass can go straight from source to destination, so no temporary target is
            // taken.
            if (this.Material.passCount == 1)
            {
                Graphics.Blit(source, destination, this.Material, 0);
                return;
            }
            var middle = RenderTexture.GetTemporary(source.width, source.height);
            Graphics.Blit(source, middle, this.Material, 0);
            // Pass 1 reads what pass 0 wrote, hence the separate target: sampling a texture while
            // drawing into it is undefined in GL.
            Graphics.Blit(middle, destination, this.Material, 1);
            // Released only after the second blit has read it, because a released target may be
            // handed out again.
            RenderTexture.ReleaseTemporary(middle);
        }
    }
}
