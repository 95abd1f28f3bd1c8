/*
 * Turns a sprite and a display size into the vertices, texture coordinates and indices of one
 * mesh. Build resets the quad count, refuses unusable sizes, gets scaled corners from SpriteQuad
 * and lets the chosen mode cut them into rectangles, which Add appends to the three arrays. The
 * spans cover just what the latest Build wrote, so read them before the next call overwrites the
 * same arrays.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Builds the quads of a sprite image into reused buffers: one rectangle for simple and filled modes, nine for
/// sliced; each rectangle's corners upper-left, upper-right, lower-left, lower-right, triangles (0, 1, 3) (3, 2, 0).
/// </summary>
internal sealed class SpriteMeshBuilder
{
    private const float PixelsPerUnit = 100f;
    /// <summary>
    /// Sliced mode uses all nine, so a mode adding a tenth quad must raise this or Add indexes past
    /// the arrays.
    /// </summary>
    private const int MaxQuads = 9;

    private readonly Vector3[] vertices = new Vector3[MaxQuads * 4];
    private readonly Vector2[] uvs = new Vector2[MaxQuads * 4];
    private readonly int[] triangles = new int[MaxQuads * 6];
    private int quads;

    public ReadOnlySpan<Vector3> Vertices => vertices.AsSpan(0, quads * 4);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, quads * 4);

    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, quads * 6);

    /// <summary>Fills the buffers; false when the mode or the sizes give nothing to draw.</summary>
    public bool Build(Sprite sprite, Vector2 pixelSize, ImageType type, FillMethod fillMethod, float fill, bool reverse)
    {
        quads = 0;
        var bounds = sprite.boundsSize;
        // The negated comparisons also refuse NaN, which fails every comparison. The quad count is
        // already 0, so a refusal leaves the spans empty.
        if (!(pixelSize.X > 0) || !(pixelSize.Y > 0) || !(bounds.X > 0) || !(bounds.Y > 0))
            return false;
        // Scale is wanted size over natural size, both in units: 200 pixels on a sprite 1 unit
        // wide give 200 / 100 / 1 = 2.
        var q = new SpriteQuad(sprite, new Vector2(pixelSize.X / PixelsPerUnit / bounds.X, pixelSize.Y / PixelsPerUnit / bounds.Y));
        switch (type)
        {
            case ImageType.Simple:
                Add(q.LL, q.UR, q.TLL, q.TUR);
                return true;
            case ImageType.Filled when fillMethod == FillMethod.Horizontal:
                AddHorizontalFill(q, fill, reverse);
                return true;
            case ImageType.Filled when fillMethod == FillMethod.Vertical:
                AddVerticalFill(q, fill, reverse);
                return true;
            case ImageType.Sliced:
                AddSliced(q, sprite.border, pixelSize, bounds);
                return true;
            // A filled image with another fill method also ends here, and SpriteImage then clears
            // its mesh holder.
            default:
                return false;
        }
    }

    private void AddHorizontalFill(in SpriteQuad q, float fill, bool reverse)
    {
        // Shape and texture are cut at the same fraction, so the picture is cropped, not squeezed:
        // fill 0.25 keeps the left quarter, or, reversed, moves the left edge to 0.75 and keeps
        // the right one.
        Vector2 min = q.LL, max = q.UR, minUv = q.TLL, maxUv = q.TUR;
        if (reverse)
        {
            min.X = Mathf.Lerp(q.LL.X, q.UR.X, 1 - fill);
            minUv.X = Mathf.Lerp(q.TUL.X, q.TUR.X, 1 - fill);
        }
        else
        {
            max.X = Mathf.Lerp(q.LL.X, q.UR.X, fill);
            maxUv.X = Mathf.Lerp(q.TLL.X, q.TUR.X, fill);
        }
        Add(min, max, minUv, maxUv);
    }

    private void AddVerticalFill(in SpriteQuad q, float fill, bool reverse)
    {
        // Fills from the lower edge up, or, reversed, from the upper edge down.
        Vector2 min = q.LL, max = q.UR, minUv = q.TLL, maxUv = q.TUR;
        if (reverse)
        {
            min.Y = Mathf.Lerp(q.LL.Y, q.UR.Y, 1 - fill);
            minUv.Y = Mathf.Lerp(q.TLL.Y, q.TUR.Y, 1 - fill);
        }
        else
        {
            max.Y = Mathf.Lerp(q.LL.Y, q.UR.Y, fill);
            maxUv.Y = Mathf.Lerp(q.TLL.Y, q.TUR.Y, fill);
        }
        Add(min, max, minUv, maxUv);
    }

    private void AddSliced(in SpriteQuad q, Vector4 border, Vector2 pixelSize, Vector3 bounds)
    {
        // Borders wider or taller than the displayed size shrink, in proportion, to fit it.
        var kx = MathF.Min(1f, pixelSize.X / MathF.Max(border.X + border.Z, float.Epsilon));
        // Borders of 60 and 60 on a height of 60 give 0.5, so each shows as 30 and they meet in
        // the middle. Without borders the tiny divisor makes the quotient huge and Min returns 1.
        var ky = MathF.Min(1f, pixelSize.Y / MathF.Max(border.Y + border.W, float.Epsilon));
        var fxL = border.X * kx / pixelSize.X;
        var fxR = 1 - (border.Z * kx / pixelSize.X);
        var fyT = 1 - (border.Y * ky / pixelSize.Y);
        var fyB = border.W * ky / pixelSize.Y;
        // These fractions place the same cuts in the texture. They leave out kx and ky, so a
        // shrunken border still shows its whole picture. A border.X of 20 on a sprite 1 unit wide,
        // drawn 200 wide, takes 0.1 of the shape but 0.2 of the texture.
        var gxL = border.X / PixelsPerUnit / bounds.X;
        var gxR = 1 - (border.Z / PixelsPerUnit / bounds.X);
        var gyT = 1 - (border.Y / PixelsPerUnit / bounds.Y);
        var gyB = border.W / PixelsPerUnit / bounds.Y;

        var xL = Mathf.Lerp(q.UL.X, q.UR.X, fxL);
        var xR = Mathf.Lerp(q.UL.X, q.UR.X, fxR);
        var yT = Mathf.Lerp(q.LL.Y, q.UL.Y, fyT);
        var yB = Mathf.Lerp(q.LL.Y, q.UL.Y, fyB);
        var uL = Mathf.Lerp(q.TUL.X, q.TUR.X, gxL);
        var uR = Mathf.Lerp(q.TUL.X, q.TUR.X, gxR);
        var vT = Mathf.Lerp(q.TLL.Y, q.TUL.Y, gyT);
        var vB = Mathf.Lerp(q.TLL.Y, q.TUL.Y, gyB);

        // Rows run from upper to lower, cells left to right. Neighbours share cut values, so their
        // edges coincide; a zero border still adds its empty cells.
        Add(new(q.UL.X, yT), new(xL, q.UL.Y), new(q.TUL.X, vT), new(uL, q.TUL.Y));
        Add(new(xL, yT), new(xR, q.UR.Y), new(uL, vT), new(uR, q.TUR.Y));
        Add(new(xR, yT), new(q.UR.X, q.UR.Y), new(uR, vT), new(q.TUR.X, q.TUR.Y));
        Add(new(q.LL.X, yB), new(xL, yT), new(q.TLL.X, vB), new(uL, vT));
        Add(new(xL, yB), new(xR, yT), new(uL, vB), new(uR, vT));
        Add(new(xR, yB), new(q.UR.X, yT), new(uR, vB), new(q.TUR.X, vT));
        Add(new(q.LL.X, q.LL.Y), new(xL, yB), new(q.TLL.X, q.TLL.Y), new(uL, vB));
        Add(new(xL, q.LL.Y), new(xR, yB), new(uL, q.TLL.Y), new(uR, vB));
        Add(new(xR, q.LR.Y), new(q.LR.X, yB), new(uR, q.TLR.Y), new(q.TLR.X, vB));
    }

    private void Add(Vector2 min, Vector2 max, Vector2 minUv, Vector2 maxUv)
    {
        var v = quads * 4;
        vertices[v] = new Vector3(min.X, max.Y, 0);
        vertices[v + 1] = new Vector3(max.X, max.Y, 0);
        vertices[v + 2] = new Vector3(min.X, min.Y, 0);
        vertices[v + 3] = new Vector3(max.X, min.Y, 0);
        uvs[v] = new Vector2(minUv.X, maxUv.Y);
        uvs[v + 1] = new Vector2(maxUv.X, maxUv.Y);
        uvs[v + 2] = new Vector2(minUv.X, minUv.Y);
        uvs[v + 3] = new Vector2(maxUv.X, minUv.Y);
        var t = quads * 6;
        // Indices are offset by the quad's first vertex: the second quad has v = 4 and writes 4,
        // 5, 7, 7, 6, 4.
        triangles[t] = v;
        triangles[t + 1] = v + 1;
        triangles[t + 2] = v + 3;
        triangles[t + 3] = v + 3;
        triangles[t + 4] = v + 2;
        triangles[t + 5] = v;
        quads++;
    }
}
