/*
 * Checks the vertices and texture coordinates an Image generates for its simple, sliced, filled
 * and tiled types. NewSpriteImage builds an image with the bordered sprite, Stream, inherited from
 * UITest, returns its mesh as a flat list of triangle vertices, and Quads regroups that list into
 * corners. Positions are relative to the pivot in the image's centre, so a width of 100 runs from
 * -50 to 50 wherever the image stands on the canvas. No pointer input is involved.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class ImageMeshTests : UITest
{
    // A 64 × 32 texture whose sprite is the rectangle (16, 8, 32, 16) with borders left 4, top 2, right 6, bottom 3.
    private static Sprite BorderedSprite() =>
        Sprite.Create(new Texture2D(64, 32), new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 2, 6, 3));

    private Image NewSpriteImage(ImageType type, Vector2 size)
    {
        var image = NewImage(NewCanvas(), "Image", new Vector2(200, 150), size);
        image.sprite = BorderedSprite();
        image.type = type;
        return image;
    }

    /// <summary>
    /// A quad is six vertices, two triangles sharing a diagonal. Entries 0, 1, 2 and 4 are its
    /// corners in the order bottom left, top left, top right, bottom right; 3 and 5 repeat corners.
    /// The stream length must be a multiple of six.
    /// </summary>
    private static List<List<UIVertex>> Quads(List<UIVertex> stream)
    {
        var quads = new List<List<UIVertex>>();
        for (var i = 0; i < stream.Count; i += 6)
        {
            quads.Add([stream[i], stream[i + 1], stream[i + 2], stream[i + 4]]);
        }
        return quads;
    }

    [Fact]
    public void ASimpleImageMapsTheSpriteRectangleOfItsTextureOntoItsRectangle()
    {
        var image = NewSpriteImage(ImageType.Simple, new Vector2(100, 50));

        var quad = Quads(Stream(image)).Single();

        Assert.Equal([new(-50, -25, 0), new(-50, 25, 0), new(50, 25, 0), new(50, -25, 0)], quad.Select(v => v.position));
        // The sprite covers x 16 to 48 of 64 and y 8 to 24 of 32, which is 0.25 to 0.75 on both
        // axes.
        Assert.Equal([new(0.25f, 0.25f), new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f)], quad.Select(v => v.uv0));
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAtTheirSizeInNineQuadsAndEightWithoutTheCentre()
    {
        var image = NewSpriteImage(ImageType.Sliced, new Vector2(100, 50));

        var quads = Quads(Stream(image));

        Assert.Equal(9, quads.Count);
        var xs = quads.SelectMany(q => q.Select(v => v.position.X)).Distinct().Order().ToArray();
        var ys = quads.SelectMany(q => q.Select(v => v.position.Y)).Distinct().Order().ToArray();
        // Borders keep their size: -50 + 4 = -46 and 50 - 6 = 44. Vertically, the bottom border
        // gives -25 + 3 = -22 and the top one 25 - 2 = 23.
        Assert.Equal([-50f, -46f, 44f, 50f], xs);
        Assert.Equal([-25f, -22f, 23f, 25f], ys);
        var us = quads.SelectMany(q => q.Select(v => v.uv0.X)).Distinct().Order().ToArray();
        // The same cuts in texture pixels: 16 + 4 = 20 and 48 - 6 = 42.
        Assert.Equal([16f / 64, 20f / 64, 42f / 64, 48f / 64], us);

        image.fillCenter = false;
        Assert.Equal(8, Quads(Stream(image)).Count);
    }

    /// <summary>
    /// Left and right borders need 4 + 6 = 10 but the width is 5, so both are halved to 2 and 3.
    /// They meet at -2.5 + 2 = -0.5, which leaves three distinct x values instead of four.
    /// </summary>
    [Fact]
    public void BordersWiderThanTheImageShrinkInProportion()
    {
        var image = NewSpriteImage(ImageType.Sliced, new Vector2(5, 50));

        var xs = Stream(image).Select(v => v.position.X).Distinct().Order().ToArray();

        Assert.Equal([-2.5f, -0.5f, 2.5f], xs);
    }

    /// <summary>
    /// The origin is passed as an int because its meaning depends on the fill method. In the last
    /// row 0.2 of the height 50 is 10, so the quad runs from 15 up to 25.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Left, 0.25f, -50f, -25f, -25f, 25f)]
    [InlineData(FillMethod.Horizontal, (int)OriginHorizontal.Right, 0.25f, 25f, -25f, 50f, 25f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Bottom, 0.5f, -50f, -25f, 50f, 0f)]
    [InlineData(FillMethod.Vertical, (int)OriginVertical.Top, 0.2f, -50f, 15f, 50f, 25f)]
    public void ALinearFillCutsTheQuadAndItsTextureFromTheOrigin(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var image = NewSpriteImage(ImageType.Filled, new Vector2(100, 50));
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;

        var quad = Quads(Stream(image)).Single();

        Assert.Equal([new(x0, y0, 0), new(x0, y1, 0), new(x1, y1, 0), new(x1, y0, 0)], quad.Select(v => v.position));
        // The texture is cut with the quad: the sprite's u range starts at 0.25 and is 0.5 wide,
        // so x0 = 25 gives 0.25 + 0.5 * 0.75 = 0.625.
        var u0 = 0.25f + (0.5f * (x0 + 50) / 100);
        Assert.Equal(u0, quad[0].uv0.X, 5);
    }

    /// <summary>
    /// A full turn is built from up to four quads, one per quadrant, and a partly filled quadrant
    /// still takes one.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Radial360, (int)Origin360.Bottom, true, 0.25f, 1)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Top, false, 0.5f, 2)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Right, true, 0.125f, 1)]
    [InlineData(FillMethod.Radial360, (int)Origin360.Left, true, 1f, 4)]
    [InlineData(FillMethod.Radial180, (int)Origin180.Bottom, true, 0.5f, 1)]
    [InlineData(FillMethod.Radial90, (int)Origin90.BottomLeft, false, 0.5f, 1)]
    public void ARadialFillCoversTheShareOfTheTurnInFanQuadsFromThePivot(FillMethod method, int origin, bool clockwise, float amount, int quads)
    {
        var image = NewSpriteImage(ImageType.Filled, new Vector2(100, 100));
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillClockwise = clockwise;
        image.fillAmount = amount;

        var stream = Stream(image);

        Assert.Equal(quads, stream.Count / 6);
        var area = 0f;
        for (var i = 0; i < stream.Count; i += 3)
        {
            var a = stream[i].position;
            var b = stream[i + 1].position;
            var c = stream[i + 2].position;
            // Half the cross product is a triangle's area. The absolute value ignores winding, and
            // overlapping triangles would be counted twice and fail the comparison.
            area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2f;
        }
        // Area matches the share of the turn because these angles fall on symmetry lines of the
        // square: an eighth is a triangle of 50 * 50 / 2 = 1250, or 0.125 of 10000. Other amounts
        // need not match.
        Assert.Equal(100f * 100f * amount, area, 1);
    }

    /// <summary>
    /// The direction is left at its default, so this also pins that default to clockwise. The
    /// tolerance allows for rounding on the axes.
    /// </summary>
    [Fact]
    public void AClockwiseQuarterFromTheBottomCoversTheLowerLeftQuadrant()
    {
        var image = NewSpriteImage(ImageType.Filled, new Vector2(100, 100));
        image.fillMethod = FillMethod.Radial360;
        image.fillOrigin = (int)Origin360.Bottom;
        image.fillAmount = 0.25f;

        var stream = Stream(image);

        Assert.All(stream, v => Assert.True(v.position.X <= 0.001f && v.position.Y <= 0.001f, $"{v.position} is outside the lower left quadrant"));
    }

    /// <summary>
    /// The sprite is 32 by 16, so at the full width of 100 it is 50 high and leaves 25 free above
    /// and below.
    /// </summary>
    [Fact]
    public void PreserveAspectFitsTheSpriteInsideTheRectangleAroundThePivot()
    {
        var image = NewSpriteImage(ImageType.Simple, new Vector2(100, 100));
        image.preserveAspect = true;

        var ys = Stream(image).Select(v => v.position.Y).Distinct().Order().ToArray();

        Assert.Equal([-25f, 25f], ys);
    }

    /// <summary>
    /// A width of 50 holds two tiles of 20 and a remainder of 10. The third tile starts at 15 and
    /// shows half the sprite, so u at its right edge is 0.5.
    /// </summary>
    [Fact]
    public void ATiledImageRepeatsTheSpriteCentreAtItsSizeAndCutsTheLastTile()
    {
        var image = NewImage(NewCanvas(), "Tiled", new Vector2(200, 150), new Vector2(50, 10));
        image.sprite = Sprite.Create(new Texture2D(20, 10), new Rect(0, 0, 20, 10), new Vector2(0.5f, 0.5f));
        image.type = ImageType.Tiled;

        var quads = Quads(Stream(image));

        Assert.Equal([-25f, -5f, 15f], quads.Select(q => q[0].position.X));
        Assert.Equal(0.5f, quads[2][2].uv0.X, 5);
    }
}
