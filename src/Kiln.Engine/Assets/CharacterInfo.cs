using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>
/// A glyph placed in a font's atlas for one size: its box in pixels relative to the pen on the
/// baseline (y up), its advance and its texture rectangle.
/// </summary>
public readonly record struct CharacterInfo(
    int index,
    int size,
    float advance,
    float bearing,
    int minX,
    int maxX,
    int minY,
    int maxY,
    Vector2 uvBottomLeft,
    Vector2 uvTopRight)
{
    public int glyphWidth => maxX - minX;
    public int glyphHeight => maxY - minY;
    public Vector2 uvBottomRight => new(uvTopRight.X, uvBottomLeft.Y);
    public Vector2 uvTopLeft => new(uvBottomLeft.X, uvTopRight.Y);
}
