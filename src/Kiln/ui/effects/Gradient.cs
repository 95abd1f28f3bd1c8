using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Colours each vertex of its graphic by its height: <see cref="bottomColor"/> at the lowest, <see cref="topColor"/> at the highest.</summary>
public class Gradient : BaseMeshEffect
{
    public Color32 topColor = new(255, 255, 255, 255);
    public Color32 bottomColor = new(0, 0, 0, 255);

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        LinearGradient.Apply(vertexHelper, vertical: true, bottomColor, topColor);
    }
}
