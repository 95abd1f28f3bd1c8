using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Shared steps of the mesh effects that read a graphic's vertex list as a triangle stream of quads.</summary>
internal static class MeshStream
{
    /// <summary>Where <paramref name="value"/> lies between min and max; 0 when they are equal.</summary>
    public static float Factor(float min, float max, float value) => max > min ? (value - min) / (max - min) : 0f;

    /// <summary>Interpolation of two 8-bit colours, the factor clamped to 0..1, each channel truncated.</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t) => Color32.Lerp(a, b, t);

    /// <summary>A vertex halfway between two corners (position and uv0); its other attributes come from <paramref name="attributes"/>.</summary>
    public static UIVertex Middle(in UIVertex a, in UIVertex b, in UIVertex attributes)
    {
        var middle = attributes;
        middle.position = (a.position + b.position) * 0.5f;
        middle.uv0 = (a.uv0 + b.uv0) * 0.5f;
        return middle;
    }

    /// <summary>A vertex halfway between two corners with every other attribute zero.</summary>
    public static UIVertex Middle(in UIVertex a, in UIVertex b) => Middle(a, b, default);

    public static UIVertex WithColor(UIVertex vertex, Color32 color)
    {
        vertex.color = color;
        return vertex;
    }

    /// <summary>Replaces the graphic's mesh by the triangle stream.</summary>
    public static void Replace(VertexHelper vertexHelper, List<UIVertex> stream)
    {
        vertexHelper.Clear();
        vertexHelper.AddUIVertexTriangleStream(stream);
    }
}
