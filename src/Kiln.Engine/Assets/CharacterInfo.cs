using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>
/// A glyph placed in a font's atlas for one size: its box in pixels relative to the pen on the
/// baseline (y up), its advance and its texture rectangle.
/// </summary>
public readonly record struct CharacterInfo(
    int Index,
    int Size,
    float Advance,
    float Bearing,
    int MinX,
    int MaxX,
    int MinY,
    int MaxY,
    Vector2 UvBottomLeft,
    Vector2 UvTopRight)
{
    public int GlyphWidth => MaxX - MinX;
    public int GlyphHeight => MaxY - MinY;
    public Vector2 UvBottomRight => new(UvTopRight.X, UvBottomLeft.Y);
    public Vector2 UvTopLeft => new(UvBottomLeft.X, UvTopRight.Y);
}
