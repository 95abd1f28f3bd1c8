/*
 * Checks that TextLayout spreads the characters of a label over the full width of its rectangle.
 * The first test hands ModifyMesh quads of known size, so the gaps can be worked out exactly; the
 * second lets a frame build real glyphs and looks only at the two outer edges. Both read the
 * result as a triangle stream, with six vertices per character.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;
using Kiln.Tests.Support;

namespace Kiln.Tests.UI.RichText;

public class TextLayoutTests : FrameworkTest
{
    [Fact]
    public void FourCharacters40WideInAWidthOf100GetGapsOf20FromTheLeftEdge()
    {
        var canvas = ControlFactory.CreateCanvas("Canvas");
        var label = ControlFactory.CreateText("Label", canvas.transform, Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14), "", new Vector2(100, 30));
        var layout = label.gameObject.AddComponent<TextLayout>();
        // Adding the component is enough to switch both wrap modes to Overflow.
        Assert.Equal((HorizontalWrapMode.Overflow, VerticalWrapMode.Overflow), (label.horizontalOverflow, label.verticalOverflow));

        // Four 10-wide characters at uneven places and heights.
        var helper = new VertexHelper();
        // The gaps are uneven and the last two characters overlap, so even spacing can only come
        // from the layout.
        float[] lefts = [-3, 8, 40, 41];
        foreach (var (left, i) in lefts.Select((l, i) => (l, i)))
        {
            var bottom = i * 2f;
            // Corners go clockwise from the upper left, which makes stream vertex 1 the upper
            // right and stream vertex 4 the lower left.
            helper.AddUIVertexQuad([Vertex(left, bottom + 12), Vertex(left + 10, bottom + 12), Vertex(left + 10, bottom), Vertex(left, bottom)]);
        }
        layout.ModifyMesh(helper);

        var stream = new List<UIVertex>();
        helper.GetUIVertexStream(stream);
        Assert.Equal(24, stream.Count);
        var left0 = label.rectTransform.rect.xMin;
        for (var i = 0; i < 4; i++)
        {
            var c = stream.Skip(i * 6).Take(6).ToArray();
            // The characters take 40 of 100, leaving 60 for three gaps of 20. Each left edge is
            // therefore 10 + 20 = 30 after the one before: 0, 30, 60, 90, and the last character
            // ends at 100. Heights must not change.
            Assert.Equal(new Vector3(left0 + (i * 30), i * 2f, 0), c[4].position);
            Assert.Equal(new Vector3(left0 + (i * 30) + 10, (i * 2f) + 12, 0), c[1].position);
        }
    }

    [Fact]
    public void ADrawnTextRunsFromTheLeftEdgeToTheRightEdge()
    {
        var canvas = ControlFactory.CreateCanvas("Canvas");
        var label = ControlFactory.CreateText("Label", canvas.transform, Font.CreateDynamicFontFromOSFont("DejaVu Sans", 14), "Kiln", new Vector2(200, 30));
        label.gameObject.AddComponent<TextLayout>();
        Step();
        var stream = new List<UIVertex>();
        label.GetMeshTriangleStream(stream);
        var rect = label.rectTransform.rect;
        Assert.Equal(rect.xMin, stream[4].position.X, 3);
        // The last six vertices are the final character; the second of them is its upper-right
        // corner.
        Assert.Equal(rect.xMax, stream[stream.Count - 6 + 1].position.X, 3);
    }

    private static UIVertex Vertex(float x, float y) => UIVertex.Create(new Vector3(x, y, 0), Color.white, Vector2.Zero);
}
