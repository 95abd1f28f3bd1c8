using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>The two-stop gradients: vertex colours in place, by position between the stream's extremes on one axis.</summary>
internal static class LinearGradient
{
    public static void Apply(VertexHelper vertexHelper, List<UIVertex> stream, bool vertical, Color32 low, Color32 high)
    {
        vertexHelper.GetUIVertexStream(stream);
        if (stream.Count == 0)
        {
            return;
        }
        var min = Axis(stream[0], vertical);
        var max = min;
        for (var i = 1; i < stream.Count; i++)
        {
            var v = Axis(stream[i], vertical);
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        var vertex = default(UIVertex);
        for (var i = 0; i < vertexHelper.currentVertCount; i++)
        {
            vertexHelper.PopulateUIVertex(ref vertex, i);
            vertex.color = MeshStream.Lerp(low, high, MeshStream.Factor(min, max, Axis(vertex, vertical)));
            vertexHelper.SetUIVertex(vertex, i);
        }
        stream.Clear();
    }

    private static float Axis(in UIVertex vertex, bool vertical) => vertical ? vertex.position.Y : vertex.position.X;
}
