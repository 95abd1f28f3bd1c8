using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A four-stop gradient across each quad from left to right: each quad is split at its middle into two quads
/// (twelve vertices), <see cref="center1Color"/> ending the left half and <see cref="center2Color"/> starting the
/// right one, so equal middle stops blend and different ones meet in a hard edge.
/// </summary>
public class GradientC : BaseMeshEffect
{
    public Color32 leftColor = new(255, 255, 255, 255);
    public Color32 center1Color = new(255, 255, 255, 255);
    public Color32 center2Color = new(255, 255, 255, 255);
    public Color32 rightColor = new(0, 0, 0, 255);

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
            var tm = MeshStream.Middle(ul, ur);
            var bm = MeshStream.Middle(ll, lr);
            output.Add(MeshStream.WithColor(ul, leftColor));
            output.Add(MeshStream.WithColor(tm, center1Color));
            output.Add(MeshStream.WithColor(bm, center1Color));
            output.Add(MeshStream.WithColor(bm, center1Color));
            output.Add(MeshStream.WithColor(ll, leftColor));
            output.Add(MeshStream.WithColor(ul, leftColor));
            output.Add(MeshStream.WithColor(tm, center2Color));
            output.Add(MeshStream.WithColor(ur, rightColor));
            output.Add(MeshStream.WithColor(lr, rightColor));
            output.Add(MeshStream.WithColor(lr, rightColor));
            output.Add(MeshStream.WithColor(bm, center2Color));
            output.Add(MeshStream.WithColor(tm, center2Color));
        }
        MeshStream.Replace(vertexHelper, output);
        stream.Clear();
        output.Clear();
    }
}
