using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// A four-stop gradient down each quad from top to bottom: each quad is split at its middle into two quads
/// (twelve stream entries), <see cref="middle1Color"/> ending the upper half and <see cref="middle2Color"/>
/// starting the lower one.
/// </summary>
public class GradientM : BaseMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 middle1Color = new(255, 255, 255, 255);
    public Color32 middle2Color = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    private readonly QuadSplitter splitter = new();

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        splitter.Apply(vertexHelper, new Halves(topColor, middle1Color, middle2Color, bottomColor));
    }

    // Halves UL, UR, RM, LM and LM, RM, LR, LL; the middles take the upper corner's other attributes.
    private readonly struct Halves(Color32 top, Color32 middle1, Color32 middle2, Color32 bottom) : QuadSplitter.IHalves
    {
        public void Write(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll)
        {
            MeshStream.SetMiddle(ref eight[2], ur, lr, ur, middle1);
            MeshStream.SetMiddle(ref eight[3], ul, ll, ul, middle1);
            MeshStream.SetMiddle(ref eight[4], ul, ll, ul, middle2);
            MeshStream.SetMiddle(ref eight[5], ur, lr, ur, middle2);
            MeshStream.SetCorner(ref eight[0], ul, top);
            MeshStream.SetCorner(ref eight[1], ur, top);
            MeshStream.SetCorner(ref eight[6], lr, bottom);
            MeshStream.SetCorner(ref eight[7], ll, bottom);
        }
    }
}
