/*
 * Computes, once in its constructor, the scaled corners and matching texture coordinates that
 * SpriteMeshBuilder interpolates between.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln;

/// <summary>A sprite's outline in units and its texture coordinates, corner by corner, read without copies.</summary>
internal readonly struct SpriteQuad
{
    public readonly Vector2 UL, UR, LL, LR;
    public readonly Vector2 TUL, TUR, TLL, TLR;

    public SpriteQuad(Sprite sprite, Vector2 scale)
    {
        var rect = sprite.rect;
        var ppu = sprite.pixelsPerUnit;
        // Measuring from the pivot puts it at the origin, so the scale stretches the outline
        // around it: a rect 100 wide with pivot.X 50 at 100 pixels per unit runs from -0.5 to 0.5.
        var left = -sprite.pivot.X / ppu;
        var bottom = -sprite.pivot.Y / ppu;
        var right = left + (rect.width / ppu);
        var top = bottom + (rect.height / ppu);
        UL = new Vector2(left, top) * scale;
        UR = new Vector2(right, top) * scale;
        LL = new Vector2(left, bottom) * scale;
        LR = new Vector2(right, bottom) * scale;

        var texture = sprite.texture;
        // Texture coordinates are fractions of the whole texture and ignore the scale: xMin 64 in
        // a texture 256 wide gives 0.25.
        var u0 = rect.xMin / texture.width;
        var v0 = rect.yMin / texture.height;
        var u1 = rect.xMax / texture.width;
        var v1 = rect.yMax / texture.height;
        TUL = new Vector2(u0, v1);
        TUR = new Vector2(u1, v1);
        TLL = new Vector2(u0, v0);
        TLR = new Vector2(u1, v0);
    }
}
