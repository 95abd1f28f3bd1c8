/*
 * Computes the positions and texture coordinates of sliced, tiled and filled images and appends
 * them to a VertexHelper. The class keeps no state: each method gets the rectangle, the texture
 * rectangles and the colour from its caller and adds to whatever the helper already holds. Sliced,
 * tiled and linear shapes all end in AddQuad, while radial ones end in AddFan. For a radial fill,
 * RadialSetup first turns method and origin into a pivot, start angle and range, which
 * AddRadialFill then cuts up by quadrant. Borders arrive here as (left, bottom, right, top) in
 * canvas units.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>
/// The quads of the image types. Every quad is emitted lower-left, upper-left, upper-right, lower-right (radial
/// pieces as a fan from their pivot). <c>uv</c> holds (u0, v0, u1, v1).
/// </summary>
internal static class ImageMesh
{
    /// <summary>
    /// Limit on the centre tiles of one image. At four vertices per quad, 16250 tiles make 65000
    /// vertices; border strips and corners are not counted.
    /// </summary>
    private const int MaxTiles = 16250;

    public static void AddQuad(VertexHelper vh, float x0, float y0, float x1, float y1, Vector4 uv, Color32 color)
    {
        // Taken before the vertices are added, because the triangle indices count from the first
        // vertex of this quad and the helper may already hold others.
        var start = vh.currentVertCount;
        vh.AddVert(new Vector3(x0, y0, 0f), color, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(x0, y1, 0f), color, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(x1, y1, 0f), color, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(x1, y0, 0f), color, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Nine slices; <paramref name="border"/> (left, bottom, right, top) in units, shrunk when the rectangle is too small.</summary>
    public static void AddSliced(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, bool fillCenter, Color32 color)
    {
        border = FitBorder(border, r.size);
        // Four grid lines per axis bound three columns and three rows. A rectangle from 0 to 100
        // with borders of 10 gives 0, 10, 90, 100; the texture lines below pair with them index by
        // index.
        Span<float> xs = [r.xMin, r.xMin + border.X, r.xMax - border.Z, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + border.Y, r.yMax - border.W, r.yMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                // Cells without area are left out, such as the left column when there is no left
                // border, or the middle one when shrunken borders meet.
                if ((!fillCenter && x == 1 && y == 1) || xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }
                AddQuad(vh, xs[x], ys[y], xs[x + 1], ys[y + 1], new Vector4(us[x], vs[y], us[x + 1], vs[y + 1]), color);
            }
        }
    }

    /// <summary>The sprite's centre repeated at <paramref name="tile"/> units from the lower left, borders along the edges.</summary>
    public static void AddTiled(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner, Vector4 border, Vector2 tile, bool fillCenter, Color32 color)
    {
        border = FitBorder(border, r.size);
        var x0 = r.xMin + border.X;
        var y0 = r.yMin + border.Y;
        var x1 = r.xMax - border.Z;
        var y1 = r.yMax - border.W;
        // A sprite whose borders use up its width has no centre to repeat, so one tile is
        // stretched over the whole inner region. This also keeps the division below away from
        // zero.
        if (tile.X <= 0f)
        {
            tile.X = x1 - x0;
        }
        if (tile.Y <= 0f)
        {
            tile.Y = y1 - y0;
        }
        var columns = tile.X > 0f ? MathF.Ceiling((x1 - x0) / tile.X) : 1f;
        var rows = tile.Y > 0f ? MathF.Ceiling((y1 - y0) / tile.Y) : 1f;
        if (columns * rows > MaxTiles)
        {
            // Both sides grow by the same factor, so tiles keep their proportions. 260 columns by
            // 250 rows are 65000 tiles, 4 times the limit; the root gives 2, and doubled tiles
            // make 130 by 125, which is 16250.
            var grow = MathF.Sqrt(columns * rows / MaxTiles);
            tile *= grow;
        }
        if (fillCenter)
        {
            Tile(vh, x0, y0, x1, y1, tile, inner, color);
        }
        if (border.X > 0f)
        {
            // Side strips repeat along the edge with the same tile height as the centre, so their
            // joints line up with it, and they are one border wide, so they never repeat across.
            Tile(vh, r.xMin, y0, x0, y1, new Vector2(border.X, tile.Y), new Vector4(outer.X, inner.Y, inner.X, inner.W), color);
        }
        if (border.Z > 0f)
        {
            Tile(vh, x1, y0, r.xMax, y1, new Vector2(border.Z, tile.Y), new Vector4(inner.Z, inner.Y, outer.Z, inner.W), color);
        }
        if (border.Y > 0f)
        {
            Tile(vh, x0, r.yMin, x1, y0, new Vector2(tile.X, border.Y), new Vector4(inner.X, outer.Y, inner.Z, inner.Y), color);
        }
        if (border.W > 0f)
        {
            Tile(vh, x0, y1, x1, r.yMax, new Vector2(tile.X, border.W), new Vector4(inner.X, inner.W, inner.Z, outer.W), color);
        }
        // Corners are drawn once and not repeated; AddCorner drops those where either border is
        // zero.
        AddCorner(vh, r.xMin, r.yMin, x0, y0, new Vector4(outer.X, outer.Y, inner.X, inner.Y), color);
        AddCorner(vh, x1, r.yMin, r.xMax, y0, new Vector4(inner.Z, outer.Y, outer.Z, inner.Y), color);
        AddCorner(vh, r.xMin, y1, x0, r.yMax, new Vector4(outer.X, inner.W, inner.X, outer.W), color);
        AddCorner(vh, x1, y1, r.xMax, r.yMax, new Vector4(inner.Z, inner.W, outer.Z, outer.W), color);
    }

    /// <summary>Horizontal or vertical fill: the part of the quad from the origin edge, its texture cut to match.</summary>
    public static void AddLinearFill(VertexHelper vh, Rect r, Vector4 uv, bool horizontal, int origin, float amount, Color32 color)
    {
        var x0 = r.xMin;
        var y0 = r.yMin;
        var x1 = r.xMax;
        var y1 = r.yMax;
        if (horizontal)
        {
            var cut = r.width * amount;
            var uvCut = (uv.Z - uv.X) * amount;
            // Position and texture are cut by the same share, so the picture is uncovered and not
            // squeezed. A width of 200 filled to 0.25 from the right keeps the last 50 units and
            // the last quarter of the u range.
            if (origin == (int)OriginHorizontal.Right)
            {
                x0 = x1 - cut;
                uv.X = uv.Z - uvCut;
            }
            else
            {
                x1 = x0 + cut;
                uv.Z = uv.X + uvCut;
            }
        }
        else
        {
            var cut = r.height * amount;
            var uvCut = (uv.W - uv.Y) * amount;
            if (origin == (int)OriginVertical.Top)
            {
                y0 = y1 - cut;
                uv.Y = uv.W - uvCut;
            }
            else
            {
                y1 = y0 + cut;
                uv.W = uv.Y + uvCut;
            }
        }
        AddQuad(vh, x0, y0, x1, y1, uv, color);
    }

    /// <summary>
    /// Radial fill: the sector of <paramref name="amount"/> × <paramref name="range"/> degrees from
    /// <paramref name="startAngle"/> (clockwise or not) around <paramref name="pivot"/> (fractions of the rectangle).
    /// Angles are measured in each quadrant's own unit square, so a quarter fill covers a quarter of a quadrant.
    /// </summary>
    public static void AddRadialFill(VertexHelper vh, Rect r, Vector4 uv, Vector2 pivot, float startAngle, float range, float amount, bool clockwise, Color32 color)
    {
        var sweep = amount * range;
        // Angles grow counterclockwise from the positive x axis. A clockwise fill therefore ends
        // at the start angle, and a0 stays the smaller bound in both directions.
        var a0 = clockwise ? startAngle - sweep : startAngle;
        var a1 = clockwise ? startAngle : startAngle + sweep;
        var center = new Vector2(r.xMin + (pivot.X * r.width), r.yMin + (pivot.Y * r.height));
        for (var quadrant = 0; quadrant < 4; quadrant++)
        {
            // Quadrants 0 to 3 are upper right, upper left, lower left and lower right of the
            // pivot; the signs point from the pivot to the outer corner.
            var sx = quadrant is 0 or 3 ? 1f : -1f;
            var sy = quadrant < 2 ? 1f : -1f;
            var extentX = sx > 0f ? r.xMax - center.X : center.X - r.xMin;
            var extentY = sy > 0f ? r.yMax - center.Y : center.Y - r.yMin;
            // A pivot on an edge or corner leaves some quadrants without area. With the pivot at
            // the lower left, only quadrant 0 remains.
            if (extentX <= 1e-6f || extentY <= 1e-6f)
            {
                continue;
            }
            // The sector may run below 0 or beyond 360 degrees, so each quadrant is also tried
            // whole turns away. Starting at 270 and sweeping 180 counterclockwise gives 270 to
            // 450, and quadrant 0 is met at a shift of 360, as 360 to 450.
            for (var shift = -720f; shift <= 720f; shift += 360f)
            {
                var q0 = (quadrant * 90f) + shift;
                var g0 = MathF.Max(q0, a0);
                var g1 = MathF.Min(q0 + 90f, a1);
                if (g1 - g0 <= 1e-4f)
                {
                    continue;
                }
                // Taking the shift off again brings the angle back to 0 to 360, the range
                // LocalAngle expects.
                var f0 = LocalAngle(quadrant, g0 - shift);
                var f1 = LocalAngle(quadrant, g1 - shift);
                // In quadrants 1 and 3 the local angle falls as the real one rises, so the ends
                // come out reversed.
                if (f0 > f1)
                {
                    (f0, f1) = (f1, f0);
                }
                var scale = new Vector2(sx * extentX, sy * extentY);
                var first = center + (EdgePoint(f0) * scale);
                var last = center + (EdgePoint(f1) * scale);
                // A piece that passes 45 degrees has to include the corner of the quadrant, or the
                // fan would cut it off. Otherwise the middle point equals the last one and the
                // second triangle has no area.
                var middle = f0 < 45f && f1 > 45f ? center + scale : last;
                AddFan(vh, r, uv, color, center, first, middle, last);
            }
        }
    }

    /// <summary>The start angle and range of a radial fill method for an origin and direction.</summary>
    public static (Vector2 pivot, float start, float range) RadialSetup(FillMethod method, int origin, bool clockwise)
    {
        switch (method)
        {
            case FillMethod.Radial90:
                // The mask keeps any origin within 0 to 3. Both directions cover the same quarter
                // from opposite ends: at the bottom left, clockwise runs from 90 down to 0 and
                // counterclockwise from 0 up to 90.
                return (Origin90)(origin & 3) switch
                {
                    Origin90.BottomLeft => (new Vector2(0f, 0f), clockwise ? 90f : 0f, 90f),
                    Origin90.TopLeft => (new Vector2(0f, 1f), clockwise ? 360f : 270f, 90f),
                    Origin90.TopRight => (new Vector2(1f, 1f), clockwise ? 270f : 180f, 90f),
                    _ => (new Vector2(1f, 0f), clockwise ? 180f : 90f, 90f),
                };
            case FillMethod.Radial180:
                // The pivot is the middle of an edge and the half turn covers the inside of the
                // rectangle. For Left, clockwise runs from 90 to -90 and counterclockwise from 270
                // to 450, which the shifts in AddRadialFill bring back into range.
                return (Origin180)(origin & 3) switch
                {
                    Origin180.Bottom => (new Vector2(0.5f, 0f), clockwise ? 180f : 0f, 180f),
                    Origin180.Left => (new Vector2(0f, 0.5f), clockwise ? 90f : 270f, 180f),
                    Origin180.Top => (new Vector2(0.5f, 1f), clockwise ? 360f : 180f, 180f),
                    _ => (new Vector2(1f, 0.5f), clockwise ? 270f : 90f, 180f),
                };
            default:
                // A full turn can start at the same angle in both directions. From Bottom, a
                // clockwise quarter covers 180 to 270, the lower left quadrant.
                var start = (Origin360)(origin & 3) switch
                {
                    Origin360.Bottom => 270f,
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    _ => 180f,
                };
                return (new Vector2(0.5f, 0.5f), start, 360f);
        }
    }

    // Border (left, bottom, right, top) scaled down where the two borders of an axis are wider than the rectangle.
    private static Vector4 FitBorder(Vector4 border, Vector2 size)
    {
        var horizontal = border.X + border.Z;
        // Borders of 30 and 50 in a width of 40 get a factor of 0.5 and become 15 and 25, which
        // just meet. The second test avoids dividing by zero when a negative size meets an empty
        // border.
        if (horizontal > size.X && horizontal > 0f)
        {
            var k = size.X / horizontal;
            border.X *= k;
            border.Z *= k;
        }
        var vertical = border.Y + border.W;
        if (vertical > size.Y && vertical > 0f)
        {
            var k = size.Y / vertical;
            border.Y *= k;
            border.W *= k;
        }
        return border;
    }

    private static void AddCorner(VertexHelper vh, float x0, float y0, float x1, float y1, Vector4 uv, Color32 color)
    {
        if (x1 - x0 > 0f && y1 - y0 > 0f)
        {
            AddQuad(vh, x0, y0, x1, y1, uv, color);
        }
    }

    // Fills a region with whole tiles from its lower left; the last column and row are cut, with their texture.
    private static void Tile(VertexHelper vh, float x0, float y0, float x1, float y1, Vector2 tile, Vector4 uv, Color32 color)
    {
        // The loops advance by the tile size, so a tile of zero or less would never reach the end.
        if (x1 - x0 <= 0f || y1 - y0 <= 0f || tile.X <= 0f || tile.Y <= 0f)
        {
            return;
        }
        // The small tolerance stops rounding in the repeated additions from adding a sliver of a
        // row at the end.
        for (var y = y0; y < y1 - 1e-4f; y += tile.Y)
        {
            var top = MathF.Min(y + tile.Y, y1);
            var v1 = uv.Y + ((uv.W - uv.Y) * (top - y) / tile.Y);
            for (var x = x0; x < x1 - 1e-4f; x += tile.X)
            {
                var right = MathF.Min(x + tile.X, x1);
                // A region 100 wide with tiles of 48 has columns at 0, 48 and 96; the last is 4
                // wide and shows 4/48 of the tile's u range.
                var u1 = uv.X + ((uv.Z - uv.X) * (right - x) / tile.X);
                AddQuad(vh, x, y, right, top, new Vector4(uv.X, uv.Y, u1, v1), color);
            }
        }
    }

    // The angle inside a quadrant's own square, 0 along its x edge and 90 along its y edge.
    private static float LocalAngle(int quadrant, float angle) => quadrant switch
    {
        0 => angle,
        1 => 180f - angle,
        2 => angle - 180f,
        _ => 360f - angle,
    };

    // Where the ray at a local angle leaves the unit square.
    private static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * Mathf.Deg2Rad;
        // Up to 45 degrees the ray leaves through the side x = 1, beyond that through y = 1. The
        // split keeps both coordinates within the square and avoids dividing by the zero tangent
        // at 0 degrees.
        return degrees <= 45f ? new Vector2(1f, MathF.Tan(radians)) : new Vector2(1f / MathF.Tan(radians), 1f);
    }

    private static void AddFan(VertexHelper vh, Rect r, Vector4 uv, Color32 color, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3)
    {
        var start = vh.currentVertCount;
        // p0 is the pivot shared by both triangles, and p1 to p3 follow the outer edge. Texture
        // coordinates come from each point's position, so a growing fill uncovers the picture
        // without moving it.
        vh.AddVert(new Vector3(p0, 0f), color, UvAt(r, uv, p0));
        vh.AddVert(new Vector3(p1, 0f), color, UvAt(r, uv, p1));
        vh.AddVert(new Vector3(p2, 0f), color, UvAt(r, uv, p2));
        vh.AddVert(new Vector3(p3, 0f), color, UvAt(r, uv, p3));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Maps a point linearly from the rectangle to the texture: x at a quarter of the width with u
    /// from 0.5 to 1 gives 0.625. The rectangle must have area, which the extent test in
    /// AddRadialFill ensures.
    /// </summary>
    private static Vector2 UvAt(Rect r, Vector4 uv, Vector2 p) => new(
        uv.X + ((uv.Z - uv.X) * (p.X - r.xMin) / r.width),
        uv.Y + ((uv.W - uv.Y) * (p.Y - r.yMin) / r.height));
}
