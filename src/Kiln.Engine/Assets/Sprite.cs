using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Assets;

/// <summary>
/// A rectangle of a texture placed around a pivot. Its outline has four vertices, in units, in the
/// order upper-left, upper-right, lower-left, lower-right, with texture coordinates in the same order.
/// </summary>
public sealed class Sprite : Asset
{
    private static readonly ushort[] QuadTriangles = [0, 1, 3, 3, 2, 0];

    private readonly Vector2[] vertexData;
    private readonly Vector2[] uvData;

    private Sprite(string name, Texture2D texture, Rect rect, Vector2 pivotFraction, float pixelsPerUnit, Vector4 border) : base(name)
    {
        this.texture = texture;
        this.rect = rect;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        pivot = new Vector2(pivotFraction.X * rect.width, pivotFraction.Y * rect.height);

        var left = -pivot.X / pixelsPerUnit;
        var bottom = -pivot.Y / pixelsPerUnit;
        var right = left + rect.width / pixelsPerUnit;
        var top = bottom + rect.height / pixelsPerUnit;
        vertexData = [new(left, top), new(right, top), new(left, bottom), new(right, bottom)];

        var u0 = rect.xMin / texture.width;
        var v0 = rect.yMin / texture.height;
        var u1 = rect.xMax / texture.width;
        var v1 = rect.yMax / texture.height;
        uvData = [new(u0, v1), new(u1, v1), new(u0, v0), new(u1, v0)];

        boundsSize = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0);
        boundsCenter = new Vector3((left + right) / 2, (bottom + top) / 2, 0);
    }

    public Texture2D texture { get; }

    /// <summary>The sprite's rectangle in its texture, in pixels: (x, y, width, height) from the lower left.</summary>
    public Rect rect { get; }

    /// <summary>Where the sprite lies in its texture; the sprite is never packed, so this equals <see cref="rect"/>.</summary>
    public Rect textureRect => rect;

    /// <summary>The pivot in pixels from the rectangle's lower-left corner.</summary>
    public Vector2 pivot { get; }

    /// <summary>Nine-slice insets in pixels: x left, y top, z right, w bottom.</summary>
    public Vector4 border { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Outline vertices in units around the pivot: upper-left, upper-right, lower-left, lower-right.</summary>
    public Vector2[] vertices => (Vector2[])vertexData.Clone();

    /// <summary>Texture coordinates matching <see cref="vertices"/>.</summary>
    public Vector2[] uv => (Vector2[])uvData.Clone();

    /// <summary>Two clockwise triangles over the outline vertices.</summary>
    public ushort[] triangles => (ushort[])QuadTriangles.Clone();

    /// <summary>The outline without a copy, for the renderers' vertex writers.</summary>
    internal ReadOnlySpan<Vector2> outline => vertexData;

    internal ReadOnlySpan<Vector2> outlineUv => uvData;

    public Vector3 boundsCenter { get; }
    public Vector3 boundsSize { get; }

    /// <summary>
    /// A sprite of <paramref name="texture"/>'s rectangle <paramref name="rect"/> (pixels), the pivot
    /// given as a fraction of the rectangle ((0.5, 0.5) is its centre).
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Failed to create sprite '{name}': rectangle {rect} is outside the {texture.width} x {texture.height} texture.");
        }
        if (!(pixelsPerUnit > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), $"Failed to create sprite '{name}': pixels per unit must be positive.");
        }
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.width || border.Y + border.W > rect.height)
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"Failed to create sprite '{name}': border {border} does not fit the rectangle.");
        }
        return new Sprite(name, texture, rect, pivot, pixelsPerUnit, border);
    }
}
