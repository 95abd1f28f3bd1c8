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

    /// <summary>Writes <paramref name="corner"/> with <paramref name="color"/> into <paramref name="target"/>.</summary>
    public static void SetCorner(ref UIVertex target, in UIVertex corner, Color32 color)
    {
        target = corner;
        target.color = color;
    }

    /// <summary>
    /// Writes the vertex halfway between two corners (position and uv0) with <paramref name="color"/>; its other
    /// attributes are <paramref name="attributes"/>'s.
    /// </summary>
    public static void SetMiddle(ref UIVertex target, in UIVertex a, in UIVertex b, in UIVertex attributes, Color32 color)
    {
        var position = (a.position + b.position) * 0.5f;
        var uv0 = (a.uv0 + b.uv0) * 0.5f;
        target = attributes;
        target.position = position;
        target.uv0 = uv0;
        target.color = color;
    }

    /// <summary>Writes the vertex halfway between two corners with <paramref name="color"/> and every other attribute zero.</summary>
    public static void SetMiddle(ref UIVertex target, in UIVertex a, in UIVertex b, Color32 color)
    {
        var position = (a.position + b.position) * 0.5f;
        var uv0 = (a.uv0 + b.uv0) * 0.5f;
        target = default;
        target.position = position;
        target.uv0 = uv0;
        target.color = color;
    }

    /// <summary>Replaces the graphic's mesh by the triangle stream.</summary>
    public static void Replace(VertexHelper vertexHelper, List<UIVertex> stream)
    {
        vertexHelper.Clear();
        vertexHelper.AddUIVertexTriangleStream(stream);
    }
}
