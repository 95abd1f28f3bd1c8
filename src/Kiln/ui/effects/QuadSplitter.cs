using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// The mesh step of the four-stop gradients: each quad of the triangle stream becomes two quads, written as eight
/// vertices and twelve indices whose triangle stream is the twelve entries of the gradient's table. A mesh of
/// plain quads (four vertices each, triangles 0-1-2 and 2-3-0) is rewritten in place from the last quad down;
/// any other mesh is first gathered into a buffer of four corners per quad. Buffers grow to the largest mesh seen
/// and are reused.
/// </summary>
internal sealed class QuadSplitter
{
    // Stream order of each half: corner a, b, c, c, d, a.
    private static readonly int[] Pattern = [0, 1, 2, 2, 3, 0, 4, 5, 6, 6, 7, 4];

    private int[] quadIndices = [];
    private int[] splitIndices = [];
    private UIVertex[] corners = [];

    /// <summary>Writes one quad's eight vertices: the first half's four corners, then the second's.</summary>
    public interface IHalves
    {
        void Write(Span<UIVertex> eight, in UIVertex ul, in UIVertex ur, in UIVertex lr, in UIVertex ll);
    }

    public void Apply<T>(VertexHelper vertexHelper, T halves)
        where T : struct, IHalves
    {
        var stream = vertexHelper.GetIndexSpan();
        var quads = stream.Length / 6;
        Grow(quads);
        var inPlace = stream[..(quads * 6)].SequenceEqual(quadIndices.AsSpan(0, quads * 6));
        if (!inPlace)
        {
            Gather(vertexHelper.GetVertexSpan(), stream, quads);
        }
        vertexHelper.ResizeUIVertexStream(quads * 8, quads * 12, out var vertices, out var indices);
        splitIndices.AsSpan(0, quads * 12).CopyTo(indices);
        ReadOnlySpan<UIVertex> source = inPlace ? vertices : corners;
        // From the last quad down, the eight written for quad q lie above the four read for every quad below it.
        for (var q = quads - 1; q > 0; q--)
        {
            Split(halves, vertices.Slice(q * 8, 8), source.Slice(q * 4, 4));
        }
        if (quads > 0)
        {
            // The first quad's eight cover its own four: read them aside.
            Span<UIVertex> first = [source[0], source[1], source[2], source[3]];
            Split(halves, vertices[..8], first);
        }
    }

    // The corners of a quad in stream order are P0, P1, P2 and P4 (entries 0, 1, 2 and 4 of its six).
    private static void Split<T>(T halves, Span<UIVertex> eight, ReadOnlySpan<UIVertex> p)
        where T : struct, IHalves
    {
        var lowerFirst = p[0].position.Y < p[1].position.Y;
        ref readonly var ul = ref p[lowerFirst ? 1 : 0];
        ref readonly var ur = ref p[lowerFirst ? 2 : 1];
        ref readonly var lr = ref p[lowerFirst ? 3 : 2];
        ref readonly var ll = ref p[lowerFirst ? 0 : 3];
        halves.Write(eight, ul, ur, lr, ll);
    }

    private void Gather(ReadOnlySpan<UIVertex> vertices, ReadOnlySpan<int> stream, int quads)
    {
        if (corners.Length < quads * 4)
        {
            corners = new UIVertex[Math.Max(quads * 4, corners.Length * 2)];
        }
        for (var q = 0; q < quads; q++)
        {
            var i = q * 6;
            corners[q * 4] = vertices[stream[i]];
            corners[(q * 4) + 1] = vertices[stream[i + 1]];
            corners[(q * 4) + 2] = vertices[stream[i + 2]];
            corners[(q * 4) + 3] = vertices[stream[i + 4]];
        }
    }

    private void Grow(int quads)
    {
        if (splitIndices.Length >= quads * 12)
        {
            return;
        }
        var capacity = Math.Max(quads, splitIndices.Length / 6);
        quadIndices = new int[capacity * 6];
        splitIndices = new int[capacity * 12];
        for (var q = 0; q < capacity; q++)
        {
            for (var k = 0; k < 6; k++)
            {
                quadIndices[(q * 6) + k] = (q * 4) + Pattern[k];
            }
            for (var k = 0; k < 12; k++)
            {
                splitIndices[(q * 12) + k] = (q * 8) + Pattern[k];
            }
        }
    }
}
