using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Colours each vertex of its graphic by its x: <see cref="leftColor"/> at the leftmost, <see cref="rightColor"/> at the rightmost.</summary>
public class GradientH : BaseMeshEffect
{
    public Color32 leftColor = new(255, 255, 255, 255);
    public Color32 rightColor = new(0, 0, 0, 255);

    public override void ModifyMesh(VertexHelper vertexHelper)
    {
        if (!IsActive() || vertexHelper.currentVertCount == 0)
        {
            return;
        }
        LinearGradient.Apply(vertexHelper, vertical: false, leftColor, rightColor);
    }
}
