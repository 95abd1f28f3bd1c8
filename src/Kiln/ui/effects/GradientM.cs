using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A four-stop gradient down each quad from top to bottom: each quad is split at its middle into two quads
/// (twelve vertices), <see cref="middle1Color"/> ending the upper half and <see cref="middle2Color"/> starting the
/// lower one.
/// </summary>
public class GradientM : BaseMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 middle1Color = new(255, 255, 255, 255);
    public Color32 middle2Color = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    private readonly List<UIVertex> stream = [];
    private readonly List<UIVertex> output = [];

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        vertexHelper.GetUIVertexStream(stream);
        output.Clear();
        for (var i = 0; i + 5 < stream.Count; i += 6)
        {
            MeshStream.Corners(stream, i, out var ul, out var ur, out var lr, out var ll);
            var lm = MeshStream.Middle(ul, ll, ul);
            var rm = MeshStream.Middle(ur, lr, ur);
            output.Add(MeshStream.WithColor(ul, topColor));
            output.Add(MeshStream.WithColor(ur, topColor));
            output.Add(MeshStream.WithColor(rm, middle1Color));
            output.Add(MeshStream.WithColor(rm, middle1Color));
            output.Add(MeshStream.WithColor(lm, middle1Color));
            output.Add(MeshStream.WithColor(ul, topColor));
            output.Add(MeshStream.WithColor(lm, middle2Color));
            output.Add(MeshStream.WithColor(rm, middle2Color));
            output.Add(MeshStream.WithColor(lr, bottomColor));
            output.Add(MeshStream.WithColor(lr, bottomColor));
            output.Add(MeshStream.WithColor(ll, bottomColor));
            output.Add(MeshStream.WithColor(lm, middle2Color));
        }
        MeshStream.Replace(vertexHelper, output);
        stream.Clear();
        output.Clear();
    }
}
