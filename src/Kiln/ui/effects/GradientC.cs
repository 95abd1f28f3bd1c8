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

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        splitter.Apply(vertexHelper, new Halves(leftColor, center1Color, center2Color, rightColor));
    }

    // Halves UL, TM, BM, LL and TM, UR, LR, BM; the middles carry no attribute beyond position and uv0.
    private readonly struct Halves(Color32 left, Color32 center1, Color32 center2, Color32 right) : QuadSplitter.IHalves
    {
        public void Write(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll)
        {
            MeshStream.SetMiddle(ref eight[1], ul, ur, center1);
            MeshStream.SetMiddle(ref eight[2], ll, lr, center1);
            MeshStream.SetMiddle(ref eight[4], ul, ur, center2);
            MeshStream.SetMiddle(ref eight[7], ll, lr, center2);
            MeshStream.SetCorner(ref eight[0], ul, left);
            MeshStream.SetCorner(ref eight[3], ll, left);
            MeshStream.SetCorner(ref eight[5], ur, right);
            MeshStream.SetCorner(ref eight[6], lr, right);
        }
    }
}
