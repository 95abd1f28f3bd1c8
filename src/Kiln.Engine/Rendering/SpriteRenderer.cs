/*
 * Turns the sprite's four outline corners into one world-space quad, placed by the object's
 * matrix. drawItemCount decides first whether there is anything to draw: a null or destroyed
 * sprite yields no items. GeometrySize then promises 4 vertices and 6 indices, and WriteGeometry
 * must fill exactly that many. WriteGeometry reads the sprite without a check, so it relies on
 * drawItemCount having returned 1.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws a sprite as a quad around its pivot, tinted by <see cref="color"/> and mirrored around the pivot by
/// <see cref="flipX"/> and <see cref="flipY"/>. Sprites of one texture with one material batch into one draw.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>
    /// Shared by the renderers that keep it; DefaultMaterial builds a new one on the next read
    /// after this one was destroyed.
    /// </summary>
    private static Material? defaultMaterial;

    public SpriteRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    /// <summary>The material sprite renderers start with ("Sprites/Default").</summary>
    public static Material DefaultMaterial =>
        defaultMaterial is { IsDestroyed: false } material
            ? material
            : defaultMaterial = new Material(Shader.Find(BuiltinShaders.SpritesDefault)!) { name = BuiltinShaders.SpritesDefault };

    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;

    public bool flipX { get; set; }

    public bool flipY { get; set; }

    internal override int drawItemCount => sprite is { IsDestroyed: false } ? 1 : 0;

    internal override bool suppliesTexture => true;

    internal override Texture? DrawTexture(int item) => sprite?.texture;

    internal override Bounds ComputeBounds()
    {
        if (sprite is not { } s)
        {
            return new Bounds(transform.position, Vector3.Zero);
        }
        var center = s.boundsCenter;
        // The pivot is the local origin, so mirroring only negates the centre: (0.5, 0) with flipX
        // becomes (-0.5, 0), and the size stays the same.
        center = new Vector3(flipX ? -center.X : center.X, flipY ? -center.Y : center.Y, 0f);
        return TransformBounds(center, s.boundsSize, transform.localToWorldMatrix);
    }

    internal override (int vertices, int indices) GeometrySize(int item) => (4, 6);

    /// <summary>
    /// The spans start at this quad, but indices count from the batch's start: baseVertex 8 writes
    /// 8, 9, 11 and 11, 10, 8.
    /// </summary>
    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex)
    {
        var s = sprite!;
        var matrix = transform.localToWorldMatrix;
        var outline = s.outline;
        var uv = s.outlineUv;
        var flip = new Vector2(flipX ? -1f : 1f, flipY ? -1f : 1f);
        Vector4 tint = color;
        for (var i = 0; i < 4; i++)
        {
            ref var v = ref vertices[i];
            var local = outline[i] * flip;
            // The matrix product written out for z = 0, which drops the third row.
            v.Position = new Vector3(
                (local.X * matrix.M11) + (local.Y * matrix.M21) + matrix.M41,
                (local.X * matrix.M12) + (local.Y * matrix.M22) + matrix.M42,
                (local.X * matrix.M13) + (local.Y * matrix.M23) + matrix.M43);
            v.Normal = new Vector3(0f, 0f, -1f);
            v.Color = tint;
            v.Uv0 = uv[i];
        }
        // Upper-left, upper-right, lower-left, lower-right: two clockwise triangles.
        indices[0] = baseVertex;
        indices[1] = baseVertex + 1;
        indices[2] = baseVertex + 3;
        indices[3] = baseVertex + 3;
        indices[4] = baseVertex + 2;
        indices[5] = baseVertex;
    }
}
