using System.Numerics;
using Kiln.Desktop.Rendering;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Engine.Rendering;

namespace Kiln.Desktop.Tests.Rendering;

/// <summary>The depth-of-field effect drawn by the GL device: what lies on the focal plane stays sharp, the rest blurs.</summary>
[Collection(GlCollection.Name)]
public class DepthOfFieldRenderingTests(GlContextFixture gl)
{
    private const int S = GlContextFixture.Size;

    private static GameObject Quad(Rect area, Color color, float z)
    {
        var go = new GameObject("quad");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.mesh = new Mesh
        {
            vertices = [new(area.xMin, area.yMax, z), new(area.xMax, area.yMax, z), new(area.xMin, area.yMin, z), new(area.xMax, area.yMin, z)],
            uv = [new(0, 1), new(1, 1), new(0, 0), new(1, 0)],
            triangles = [0, 1, 3, 3, 2, 0],
        };
        renderer.sharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitColor)!) { color = color };
        return go;
    }

    // Row 16 across a red quad on the focal plane (x 8..24) and row 48 across a green quad nearer the camera (x 36..56),
    // both in front of a blue wall just behind the focal plane.
    private (byte[][] Sharp, byte[][] Near) RenderRows(bool effect) => gl.Run(device =>
    {
        using var host = new HeadlessHost();
        Graphics.device = device;
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = S / 2f;
        camera.transform.position = new Vector3(S / 2f, S / 2f, -10);
        camera.farClipPlane = 20f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        Quad(new Rect(0, 0, S, S), Color.blue, 0.5f);
        var focus = Quad(new Rect(8, 8, 16, 16), Color.red, 0f);
        Quad(new Rect(36, 36, 20, 20), Color.green, -5f);
        if (effect)
        {
            var dof = camera.gameObject.AddComponent<DepthOfField>();
            dof.focalTransform = focus.transform;
            dof.aperture = 10f;
            dof.maxBlurSize = 4f;
        }
        camera.Render();
        Assert.True(Shader.Find("Hidden/Dof/DepthOfFieldHdr")!.isSupported, Shader.Find("Hidden/Dof/DepthOfFieldHdr")!.failureReason);
        Assert.True(Shader.Find("Hidden/Dof/Depth")!.isSupported, Shader.Find("Hidden/Dof/Depth")!.failureReason);
        var path = Path.Combine(Path.GetTempPath(), $"kiln-dof-{Guid.NewGuid():N}.png");
        try
        {
            Screenshot.Write(device, path);
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(path)));
            var data = image.GetRawTextureData();
            byte[][] Row(int y) => [.. Enumerable.Range(0, S).Select(x => data[((y * S + x) * 4)..((y * S + x) * 4 + 4)])];
            return (Row(16), Row(46));
        }
        finally
        {
            File.Delete(path);
        }
    });

    private static bool Pure(byte[] pixel) => pixel.Take(3).All(c => c is 0 or 255);

    [GlFact]
    public void TheFocalPlaneStaysSharpAndANearerQuadGetsSoftEdges()
    {
        var (plainSharp, plainNear) = RenderRows(effect: false);
        Assert.All(plainNear, p => Assert.True(Pure(p), string.Join(",", p)));

        var (sharp, near) = RenderRows(effect: true);
        // On the focal plane: exactly the same pixels as without the effect.
        Assert.Equal(plainSharp[..30].Select(p => string.Join(",", p)), sharp[..30].Select(p => string.Join(",", p)));
        // Across the near quad's left edge at x 36 the colour runs through mixed values.
        Assert.True(Enumerable.Range(30, 12).Count(x => !Pure(near[x])) >= 2, string.Join(" | ", near[30..42].Select(p => string.Join(",", p))));
        Assert.InRange(near[46][1], 200, 255);
    }
}
