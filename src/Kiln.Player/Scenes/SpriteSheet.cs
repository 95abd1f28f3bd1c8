/*
 * Draws four shapes side by side into one texture and cuts a sprite from each cell. Every shape is
 * a function that is positive inside its outline and negative outside, and Create scales that
 * value into alpha.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Player.Scenes;

/// <summary>One atlas of shapes drawn by code at run time: a disc, a ring, a diamond and a rounded square.</summary>
public static class SpriteSheet
{
    public const int Cell = 64;

    /// <summary>The atlas and one sprite per shape, pivot in the middle, 100 pixels per unit.</summary>
    public static (Texture2D atlas, Sprite[] sprites) Create()
    {
        // The ring, for example, is positive where the distance from the centre lies between 0.54
        // and 0.90.
        Func<Vector2, float>[] shapes =
        [
            p => 1f - p.Length(),
            p => 0.18f - MathF.Abs(p.Length() - 0.72f),
            p => 1f - (MathF.Abs(p.X) + MathF.Abs(p.Y)),
            p => 0.25f - RoundedBoxDistance(p, 0.62f, 0.2f),
        ];
        var atlas = new Texture2D(Cell * shapes.Length, Cell, "Shapes") { filterMode = FilterMode.Bilinear };
        var pixels = new Color[atlas.width * atlas.height];
        for (var s = 0; s < shapes.Length; s++)
        {
            for (var y = 0; y < Cell; y++)
            {
                for (var x = 0; x < Cell; x++)
                {
                    // Samples at pixel centres, with the origin in the middle of the cell. The
                    // factor 1.05 reaches slightly past 1, which leaves a thin margin around the
                    // disc.
                    var p = new Vector2((x + 0.5f) / Cell * 2f - 1f, (y + 0.5f) / Cell * 2f - 1f) * 1.05f;
                    // A value of 1/64 gives alpha 0.5 and 1/32 gives 1, so the edge fades over
                    // about one pixel.
                    var coverage = Math.Clamp(shapes[s](p) * Cell * 0.5f, 0f, 1f);
                    var shade = 0.75f + 0.25f * (1f - p.Y) * 0.5f;
                    pixels[(y * atlas.width) + (s * Cell) + x] = new Color(shade, shade, shade, coverage);
                }
            }
        }
        atlas.SetPixels(pixels);
        atlas.Apply();
        var sprites = new Sprite[shapes.Length];
        for (var s = 0; s < shapes.Length; s++)
        {
            sprites[s] = Sprite.Create(atlas, new Rect(s * Cell, 0, Cell, Cell), new Vector2(0.5f, 0.5f), 100f, name: $"Shape {s}");
        }
        return (atlas, sprites);
    }

    private static float RoundedBoxDistance(Vector2 p, float half, float radius)
    {
        var q = Vector2.Abs(p) - new Vector2(half - radius);
        // Signed distance to the outline, negative inside: the centre gives 0 - 0.42 - 0.2 =
        // -0.62.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
