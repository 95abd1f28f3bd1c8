using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// The mesh step of the four-stop gradients: each quad of the triangle stream becomes two quads, written as eight
/// vertices and twelve indices whose triangle stream is the twelve entries of the gradient's table. Buffers grow
/// to the largest mesh seen and are reused.
/// </summary>
internal sealed class QuadSplitter
{
    // Stream order of each half: corner a, b, c, c, d, a.
    private static readonly int[] Pattern = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4];

    private UIVertex[] vertices = [];
    private int[] indices = [];

    /// <summary>Writes quad <paramref name="quad"/>'s eight vertices: the first half's four, then the second's.</summary>
    public delegate void Split(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll);

    public void Apply(VertexHelper vertexHelper, Split split)
    {
        var source = vertexHelper.GetVertexSpan();
        var stream = vertexHelper.GetIndexSpan();
        var quads = stream.Length / 6;
        Grow(quads);
        for (var q = 0; q < quads; q++)
        {
            var i = q * 6;
            ref readonly var p0 = ref source[stream[i]];
            ref readonly var p1 = ref source[stream[i + 1]];
            ref readonly var p2 = ref source[stream[i + 2]];
            ref readonly var p4 = ref source[stream[i + 4]];
            var eight = vertices.AsSpan(q * 8, 8);
            if (p0.position.Y < p1.position.Y)
            {
                split(eight, p1, p2, p4, p0);
            }
            else
            {
                split(eight, p0, p1, p2, p4);
            }
        }
        vertexHelper.SetUIVertexStream(vertices.AsSpan(0, quads * 8), indices.AsSpan(0, quads * 12));
    }

    private void Grow(int quads)
    {
        if (vertices.Length >= quads * 8)
        {
            return;
        }
        var capacity = Math.Max(quads, vertices.Length / 4);
        vertices = new UIVertex[capacity * 8];
        indices = new int[capacity * 12];
        for (var q = 0; q < capacity; q++)
        {
            for (var k = 0; k < 12; k++)
            {
                indices[(q * 12) + k] = (q * 8) + Pattern[k];
            }
        }
    }
}
