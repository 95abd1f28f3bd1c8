/*
 * Checks how a sprite cut from a texture turns its pixel rectangle, pivot, scale and border into
 * geometry. The valid cases build a sprite with Sprite.Create on one shared sheet and compare its
 * vertices, texture coordinates, triangles and bounds with numbers worked out by hand. The invalid
 * cases feed arguments that must make Create throw an ArgumentException or a subclass of it.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Tests.Assets;

public class SpriteTests
{
    private static readonly Texture2D Sheet = new(256, 128);

    public static TheoryData<Vector2, Vector2, Vector2> Pivots => new()
    {
        // pivot fraction, expected upper-left vertex, expected lower-right vertex (units; rect 100 x 50 px at 100 ppu)
        { new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.25f), new Vector2(0.5f, -0.25f) },
        { new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(1, 0) },
        { new Vector2(1, 1), new Vector2(-1, 0), new Vector2(0, -0.5f) },
        { new Vector2(0.25f, 1), new Vector2(-0.25f, 0), new Vector2(0.75f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(Pivots))]
    public void OutlineVerticesGoUpperLeftUpperRightLowerLeftLowerRightAroundThePivot(Vector2 pivot, Vector2 upperLeft, Vector2 lowerRight)
    {
        // No scale is passed, so the expected numbers rely on a default of 100 pixels per unit:
        // 100 x 50 px becomes 1 x 0.5 units.
        var sprite = Sprite.Create(Sheet, new Rect(64, 32, 100, 50), pivot);

        var v = sprite.vertices;
        Assert.Equal(upperLeft, v[0]);
        Assert.Equal(new Vector2(lowerRight.X, upperLeft.Y), v[1]);
        Assert.Equal(new Vector2(upperLeft.X, lowerRight.Y), v[2]);
        Assert.Equal(lowerRight, v[3]);
        Assert.Equal(pivot * new Vector2(100, 50), sprite.pivot);
        Assert.Equal(new Vector3(1, 0.5f, 0), sprite.boundsSize);
        Assert.Equal(new Vector3((upperLeft + lowerRight) / 2, 0), sprite.boundsCenter);
    }

    [Fact]
    public void TextureCoordinatesMatchTheOutlineCornersOfTheRectangle()
    {
        var sprite = Sprite.Create(Sheet, new Rect(64, 32, 128, 64), new Vector2(0.5f, 0.5f), 50f, new Vector4(4, 6, 8, 10));

        // On the 256 x 128 sheet, u runs from 64/256 = 0.25 to 192/256 = 0.75 and v from 32/128 =
        // 0.25 to 96/128 = 0.75, upper corners first.
        Assert.Equal([new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.25f, 0.25f), new(0.75f, 0.25f)], sprite.uv);
        Assert.Equal([0, 1, 3, 3, 2, 0], sprite.triangles.Select(t => (int)t));
        Assert.Equal(new Vector4(4, 6, 8, 10), sprite.border);
        // 128 x 64 px at 50 pixels per unit is 2.56 x 1.28 units, and a centred pivot halves both.
        Assert.Equal(new Vector2(-1.28f, 0.64f), sprite.vertices[0]);
        Assert.Equal(sprite.rect, sprite.textureRect);
    }

    /// <summary>
    /// In row order: 200 + 100 passes the sheet width of 256, the width is zero, the scale is zero,
    /// the borders 60 + 60 exceed the width of 100, and a border is negative.
    /// </summary>
    public static TheoryData<Rect, float, Vector4> Invalid => new()
    {
        { new Rect(200, 0, 100, 50), 100, default },
        { new Rect(0, 0, 0, 50), 100, default },
        { new Rect(0, 0, 100, 50), 0, default },
        { new Rect(0, 0, 100, 50), 100, new Vector4(60, 0, 60, 0) },
        { new Rect(0, 0, 100, 50), 100, new Vector4(0, -1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Invalid))]
    public void CreateRejectsRectanglesOutsideTheTextureBadScalesAndBordersThatDoNotFit(Rect rect, float pixelsPerUnit, Vector4 border)
    {
        Assert.ThrowsAny<ArgumentException>(() => Sprite.Create(Sheet, rect, Vector2.Zero, pixelsPerUnit, border));
    }
}
