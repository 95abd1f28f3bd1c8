using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>The caret and selection highlight of an <see cref="InputField"/>, drawn over its text.</summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    internal InputField? field { get; set; }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        if (field is null)
        {
            return;
        }
        field.PopulateCaret(vertexHelper);
    }

    internal static void AddRect(VertexHelper vertexHelper, float x0, float y0, float x1, float y1, Color32 color) =>
        ImageMesh.AddQuad(vertexHelper, x0, y0, x1, y1, new Vector4(0f, 0f, 1f, 1f), color);
}
