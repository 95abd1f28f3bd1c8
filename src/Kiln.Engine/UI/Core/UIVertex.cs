using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>One vertex of a UI mesh: position, normal, tangent, 8-bit colour and four texture coordinate pairs.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;
    public Vector2 uv2;
    public Vector2 uv3;

    /// <summary>The default vertex: at the origin, facing the viewer, white.</summary>
    public static UIVertex simpleVert => new()
    {
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
    };

    public static UIVertex Create(Vector3 position, Color32 color, Vector2 uv0)
    {
        var vertex = simpleVert;
        vertex.position = position;
        vertex.color = color;
        vertex.uv0 = uv0;
        return vertex;
    }
}
