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
    private readonly QuadSplitter.Split split;

    public GradientM()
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

    // Halves UL, UR, RM, LM and LM, RM, LR, LL; the middles take the upper corner's other attributes.
    private void Split(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll)
    {
        var lm = MeshStream.Middle(ul, ll, ul);
        var rm = MeshStream.Middle(ur, lr, ur);
        eight[0] = MeshStream.WithColor(ul, topColor);
        eight[1] = MeshStream.WithColor(ur, topColor);
        eight[2] = MeshStream.WithColor(rm, middle1Color);
        eight[3] = MeshStream.WithColor(lm, middle1Color);
        eight[4] = MeshStream.WithColor(lm, middle2Color);
        eight[5] = MeshStream.WithColor(rm, middle2Color);
        eight[6] = MeshStream.WithColor(lr, bottomColor);
        eight[7] = MeshStream.WithColor(ll, bottomColor);
    }
}
