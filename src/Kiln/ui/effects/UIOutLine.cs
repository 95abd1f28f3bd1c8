using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Stores the outline width of each quad, converted into the quad's texture-coordinate units, in uv1 of its
/// vertices, for an outline shader ("ZaduZoraro/UIOutLine") that samples around each texel at that offset. The
/// outline colour is the material's "_OutlineColor"; <see cref="effectColor"/> is kept for authored screens.
/// </summary>
public class UIOutLine : BaseMeshEffect
{
    public Vector2 effectDistance = new(1f, 1f);
    public Color effectColor = new(0f, 0f, 0f, 0.5f);

    private readonly List<UIVertex> stream = [];

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        vertexHelper.GetUIVertexStream(stream);
        var entries = CollectionsMarshal.AsSpan(stream);
        for (var i = 0; i + 5 < entries.Length; i += 6)
        {
            var quad = entries.Slice(i, 6);
            var pMin = new Vector2(float.MaxValue);
            var pMax = new Vector2(float.MinValue);
            var uMin = new Vector2(float.MaxValue);
            var uMax = new Vector2(float.MinValue);
            foreach (ref readonly var v in quad)
            {
                var p = new Vector2(v.position.X, v.position.Y);
                pMin = Vector2.Min(pMin, p);
                pMax = Vector2.Max(pMax, p);
                uMin = Vector2.Min(uMin, v.uv0);
                uMax = Vector2.Max(uMax, v.uv0);
            }
            var offset = new Vector2(Scale(uMax.X - uMin.X, effectDistance.X, pMax.X - pMin.X), Scale(uMax.Y - uMin.Y, effectDistance.Y, pMax.Y - pMin.Y));
            foreach (ref var v in quad)
            {
                v.uv1 = offset;
            }
        }
        MeshStream.Replace(vertexHelper, stream);
        stream.Clear();
    }

    // A quad of zero extent on an axis gets no offset on it.
    private static float Scale(float uvRange, float distance, float extent) => extent > 0f ? uvRange * distance / extent : 0f;
}
