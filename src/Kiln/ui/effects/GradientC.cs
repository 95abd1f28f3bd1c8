using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A four-stop gradient across each quad from left to right: each quad is split at its middle into two quads
/// (twelve stream entries), <see cref="center1Color"/> ending the left half and <see cref="center2Color"/>
/// starting the right one, so equal middle stops blend and different ones meet in a hard edge.
/// </summary>
public class GradientC : BaseMeshEffect
{
    public Color32 leftColor = new(255, 255, 255, 255);
    public Color32 center1Color = new(255, 255, 255, 255);
    public Color32 center2Color = new(255, 255, 255, 255);
    public Color32 rightColor = new(0, 0, 0, 255);

    private readonly QuadSplitter splitter = new();
    private readonly QuadSplitter.Split split;

    public GradientC()
    {
        split = Split;
    }

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        splitter.Apply(vertexHelper, split);
    }

    // Halves UL, TM, BM, LL and TM, UR, LR, BM; the middles carry no attribute beyond position and uv0.
    private void Split(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll)
    {
        var tm = MeshStream.Middle(ul, ur);
        var bm = MeshStream.Middle(ll, lr);
        eight[0] = MeshStream.WithColor(ul, leftColor);
        eight[1] = MeshStream.WithColor(tm, center1Color);
        eight[2] = MeshStream.WithColor(bm, center1Color);
        eight[3] = MeshStream.WithColor(ll, leftColor);
        eight[4] = MeshStream.WithColor(tm, center2Color);
        eight[5] = MeshStream.WithColor(ur, rightColor);
        eight[6] = MeshStream.WithColor(lr, rightColor);
        eight[7] = MeshStream.WithColor(bm, center2Color);
    }
}
