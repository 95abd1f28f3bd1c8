using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.UI;

public partial class UI3DImage
{
    private static readonly Vector3[] Corners = new Vector3[4];

    /// <summary>
    /// Builds, once, the quad at the camera's far plane that shows the part of the background image behind this
    /// element; applies the camera's projection first each time. Nothing without a background sprite or a camera.
    /// </summary>
    [LuaMember]
    public void UpdateBackGround()
    {
        if (bgImage is not { IsDestroyed: false } bg || bg.sprite is not { IsDestroyed: false } sprite)
        {
            return;
        }
        cpe?.ApplyProjection();
        if (bgGO is not null || mCamera is not { IsDestroyed: false } camera || cpe is null || rawImage is null)
        {
            return;
        }
        var (rawLow, rawHigh) = WorldCorners(rawImage.rectTransform);
        var (bgLow, bgHigh) = WorldCorners(bg.rectTransform);
        var r = sprite.textureRect;
        float w = sprite.texture.width;
        float h = sprite.texture.height;
        var uvLow = new Vector2(Mathf.Clamp01(r.xMin / w), Mathf.Clamp01(r.yMin / h));
        var uvHigh = new Vector2(Mathf.Clamp01(r.xMax / w), Mathf.Clamp01(r.yMax / h));
        var a = ToBackground(rawLow, bgLow, bgHigh, uvLow, uvHigh);
        var b = ToBackground(rawHigh, bgLow, bgHigh, uvLow, uvHigh);

        bgGO = new GameObject("BackGround") { layer = camera.gameObject.layer };
        bgGO.transform.SetParent(camera.transform, true);
        bgMF = bgGO.AddComponent<MeshFilter>();
        bgMR = bgGO.AddComponent<MeshRenderer>();
        var forward = camera.transform.forward;
        var plane = new Kiln.Engine.Mathematics.Plane(-forward, camera.transform.position.Z + camera.farClipPlane - 0.01f);
        var vertices = new Vector3[4];
        ReadOnlySpan<Vector2> viewport = [new(0, 1), new(1, 1), new(1, 0), new(0, 0)];
        for (var i = 0; i < 4; i++)
        {
            var ray = cpe.ViewportPointToRay(new Vector3(viewport[i], 0f));
            vertices[i] = plane.Raycast(ray, out var enter) ? ray.GetPoint(enter) : ray.origin;
        }
        vertices = [.. vertices.Select(bgGO.transform.InverseTransformPoint)];
        bgMesh = new Mesh("BackGround") { vertices = vertices };
        bgMesh.uv = [new(a.X, b.Y), new(b.X, b.Y), new(b.X, a.Y), new(a.X, a.Y)];
        bgMesh.triangles = [0, 1, 2, 2, 3, 0];
        bgMF.sharedMesh = bgMesh;
        bgMaterial = new Material(DiffuseVFShader.Get()) { name = DiffuseVFShader.Name, mainTexture = sprite.texture };
        bgMR.sharedMaterial = bgMaterial;
    }

    /// <summary>The lower-left and upper-right corners of an element in the world (x, y).</summary>
    private static (Vector2 low, Vector2 high) WorldCorners(RectTransform rt)
    {
        rt.GetWorldCorners(Corners);
        var low = new Vector2(MathF.Min(Corners[0].X, Corners[2].X), MathF.Min(Corners[0].Y, Corners[2].Y));
        var high = new Vector2(MathF.Max(Corners[0].X, Corners[2].X), MathF.Max(Corners[0].Y, Corners[2].Y));
        return (low, high);
    }

    /// <summary>A world point as texture coordinates of the background sprite; a background of zero extent maps to its low edge.</summary>
    private static Vector2 ToBackground(Vector2 point, Vector2 bgLow, Vector2 bgHigh, Vector2 uvLow, Vector2 uvHigh)
    {
        var size = bgHigh - bgLow;
        var t = new Vector2(size.X > 0 ? Mathf.Clamp01((point.X - bgLow.X) / size.X) : 0f, size.Y > 0 ? Mathf.Clamp01((point.Y - bgLow.Y) / size.Y) : 0f);
        return Vector2.Lerp(uvLow, uvHigh, t);
    }
}
