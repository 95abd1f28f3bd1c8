/*
 * Finds the extremes of the indexed vertices on one axis, then recolours the vertex buffer in
 * place, leaving positions and indices alone.
 */
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>The two-stop gradients: vertex colours in place, by position between the stream's extremes on one axis.</summary>
internal static class LinearGradient
{
    public static void Apply(VertexHelper vertexHelper, bool vertical, Color32 low, Color32 high)
    {
        var vertices = vertexHelper.GetVertexSpan();
        var stream = vertexHelper.GetIndexSpan();
        // The scan below starts from the first index, so it needs at least one.
        if (stream.Length == 0)
        {
            return;
        }
        var min = Axis(vertices[stream[0]], vertical);
        var max = min;
        for (var i = 1; i < stream.Length; i++)
        {
            var v = Axis(vertices[stream[i]], vertical);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        foreach (ref var vertex in vertices)
        {
            // With extremes 0 and 200, a vertex at 50 gets factor 0.25, a quarter of the way from
            // low to high.
            vertex.color = MeshStream.Lerp(low, high, MeshStream.Factor(min, max, Axis(vertex, vertical)));
        }
    }

    private static float Axis(in UIVertex vertex, bool vertical) => vertical ? vertex.position.Y : vertex.position.X;
}
