/*
 * Checks how the text generator turns a string and its settings into quads, lines and cursor
 * positions. Expected values are computed from the font's own glyph data and metrics, so the tests
 * hold no pixel constants of the font. Vertices are indexed by source character, four to each,
 * including spaces, line breaks and tag characters, so character i starts at vertex 4 × i. Tests
 * populate a generator and then read its lists; a later Populate on the same generator replaces
 * the results.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;
using Kiln.Engine.UI;

namespace Kiln.Engine.Tests.UI;

public class TextGeneratorTests
{
    private const int Size = 20;
    private static readonly Font Font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", Size);

    /// <summary>
    /// The pivot (0, 1) puts the origin at the upper left corner of the rectangle, so x runs from 0
    /// to the width and lines go down into negative y.
    /// </summary>
    private static TextGenerationSettings Settings(float width, float height, TextAnchor anchor = TextAnchor.UpperLeft) => new()
    {
        Font = Font,
        FontSize = Size,
        TextAnchor = anchor,
        GenerationExtents = new Vector2(width, height),
        Pivot = new Vector2(0f, 1f),
    };

    private static CharacterInfo Glyph(char c)
    {
        // The glyph has to be requested at this size before its info can be relied on, since a
        // dynamic font rasterises characters on demand.
        Font.RequestCharactersInTexture(c.ToString(), Size);
        Assert.True(Font.GetCharacterInfo(c, out var info, Size));
        return info;
    }

    /// <summary>
    /// A plain sum of advances, without kerning; the expected positions rest on the generator
    /// adding them the same way.
    /// </summary>
    private static float Advance(string text) => text.Sum(c => Glyph(c).Advance);

    private static int LineHeight => (int)MathF.Ceiling(Font.GetMetrics(Size).lineHeight);

    [Fact]
    public void EachCharacterIsAQuadTopLeftTopRightBottomRightBottomLeftAndOneQuadMoreEndsTheList()
    {
        var generator = new TextGenerator();

        Assert.True(generator.Populate("AV", Settings(300, 100)));

        Assert.Equal((2 + 1) * 4, generator.vertexCount);
        var a = Glyph('A');
        // The first line's top is at 0, so the baseline lies one rounded ascent below it.
        var baseline = -MathF.Round(Font.GetMetrics(Size).ascent);
        var v = generator.verts;
        Assert.Equal(new Vector3(a.MinX, baseline + a.MaxY, 0), v[0].position);
        Assert.Equal(new Vector3(a.MaxX, baseline + a.MaxY, 0), v[1].position);
        Assert.Equal(new Vector3(a.MaxX, baseline + a.MinY, 0), v[2].position);
        Assert.Equal(new Vector3(a.MinX, baseline + a.MinY, 0), v[3].position);
        Assert.Equal([a.UvTopLeft, a.UvTopRight, a.UvBottomRight, a.UvBottomLeft], v.Take(4).Select(x => x.uv0));
        Assert.Equal(a.Advance + Glyph('V').MinX, v[4].position.X, 3);
        // The extra quad has no area: its four corners sit on the baseline where the next
        // character would start.
        Assert.All(v.Skip(8), x => Assert.Equal(new Vector3(a.Advance + Glyph('V').Advance, baseline, 0), x.position));
        var line = Assert.Single(generator.lines);
        Assert.Equal(0, line.StartCharIdx);
        Assert.Equal(LineHeight, line.Height);
        Assert.Equal(0f, line.TopY);
    }

    [Fact]
    public void TextWrapsAtTheLastSpaceThatFitsAndTheSecondLineStartsOneLineHeightLower()
    {
        var generator = new TextGenerator();
        // Wide enough for "hello w" but not "hello world", so the break has to go back to the
        // space and the second line starts at index 6, the "w".
        var width = Advance("hello w");

        generator.Populate("hello world", Settings(width, 200));

        Assert.Equal([0, 6], generator.lines.Select(l => l.StartCharIdx));
        Assert.Equal(-LineHeight, generator.lines[1].TopY);
        Assert.Equal(Glyph('w').MinX, generator.verts[6 * 4].position.X);
        Assert.True(generator.verts[6 * 4].position.Y < generator.verts[0].position.Y - LineHeight + 1);
        // Eleven characters, the space included, and the closing quad.
        Assert.Equal(12 * 4, generator.vertexCount);
    }

    [Fact]
    public void LineBreaksStartLinesAWordLongerThanTheWidthBreaksInsideAndTruncationDropsWholeLines()
    {
        var generator = new TextGenerator();

        generator.Populate("ab\ncd", Settings(300, 200));
        // The line break is character 2 of its line, so "c" is at index 3.
        Assert.Equal([0, 3], generator.lines.Select(l => l.StartCharIdx));

        // Half a pixel of slack keeps rounding from pushing the third letter out, while a fourth
        // still does not fit.
        generator.Populate("abcdef", Settings(Advance("abc") + 0.5f, 200));
        Assert.Equal([0, 3], generator.lines.Select(l => l.StartCharIdx));

        // Room for one line and 2 pixels more, so the second line is dropped whole, and its
        // characters leave the vertex list too.
        var oneLine = Settings(Advance("abc") + 0.5f, LineHeight + 2);
        generator.Populate("abcdef", oneLine);
        Assert.Single(generator.lines);
        Assert.Equal(3, generator.characterCountVisible);
        Assert.Equal((3 + 1) * 4, generator.vertexCount);

        oneLine.VerticalOverflow = VerticalWrapMode.Overflow;
        generator.Populate("abcdef", oneLine);
        Assert.Equal(2, generator.lineCount);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1f, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 1f)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void TheNineAlignmentsPlaceTheLinesInTheRectangle(TextAnchor anchor, float column, float row)
    {
        var generator = new TextGenerator();
        const float width = 300f;
        const float height = 200f;

        generator.Populate("Hi\nthere", Settings(width, height, anchor));

        var total = (2 * LineHeight) - 0f;
        // Row 0, 0.5 or 1 is the share of the free height left above the text. It is negated
        // because y falls, and rounded to whole pixels.
        var expectedTop = MathF.Round(-(height - total) * row);
        Assert.Equal(expectedTop, generator.lines[0].TopY);
        Assert.Equal(expectedTop - LineHeight, generator.lines[1].TopY);
        var start = MathF.Round((width - Advance("there")) * column);
        // Character 3 is the "t" of "there", after "Hi" and the line break, so each line is
        // aligned by its own width.
        Assert.Equal(start, generator.characters[3].CursorPos.X);
    }

    [Fact]
    public void ColourTagsColourTheirCharactersAndDrawNothing()
    {
        var generator = new TextGenerator();
        var settings = Settings(300, 100);
        settings.Color = Color.white;

        generator.Populate("a<color=#ff0000>b</color>c", settings);

        var v = generator.verts;
        Assert.Equal(new Color32(255, 255, 255, 255), v[0].color);
        // The prefix is 16 characters long, so "b" starts at vertex 64; "c" comes 9 characters
        // later, at index 25.
        var b = "a<color=#ff0000>".Length;
        Assert.Equal(new Color32(255, 0, 0, 255), v[b * 4].color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[(b + "b</color>".Length) * 4].color);
        // Vertices 4 to 7 belong to the "<" of the tag. Tag characters keep their quads, collapsed
        // to a point, so that character indices still match the source string.
        Assert.Equal(v[4].position, v[7].position);
        Assert.Equal(Advance("a") + Glyph('b').MinX, v[b * 4].position.X, 3);

        settings.RichText = false;
        generator.Populate("a<color=#ff0000>b</color>c", settings);
        // This reads the list fetched before the second Populate, so it relies on the generator
        // refilling the same list. With rich text off, "<" is drawn and its top corners differ.
        Assert.NotEqual(v[4].position, v[5].position);
    }

    [Fact]
    public void TheFullBlockGlyphIsAvailableAndFillsItsQuad()
    {
        var generator = new TextGenerator();

        generator.Populate("█", Settings(100, 100));

        var block = Glyph('█');
        Assert.True(block.GlyphWidth > 0 && block.GlyphHeight > 0);
        Assert.NotEqual(generator.verts[0].position, generator.verts[2].position);
    }

    [Fact]
    public void LatinAndCJKInOneTextBothDrawGlyphsThroughTheFallbackFonts()
    {
        Assert.True(Font.HasCharacter('漢'), "Install fonts-noto-cjk (scripts/packages.txt) for the CJK fallback.");
        var generator = new TextGenerator();

        generator.Populate("A漢字", Settings(300, 100));

        for (var i = 0; i < 3; i++)
        {
            // A quad with a glyph has its right corner beyond its left one; a character without a
            // glyph would have no width.
            Assert.True(generator.verts[(i * 4) + 1].position.X > generator.verts[i * 4].position.X, $"character {i} has no glyph");
        }
    }

    [Fact]
    public void PreferredSizesAreTheWidestLineAndTheHeightOfAllLines()
    {
        var generator = new TextGenerator();

        Assert.Equal(MathF.Ceiling(Advance("there")), generator.GetPreferredWidth("Hi\nthere", Settings(0, 0)));
        // The width of 300 keeps both lines from wrapping, so the two lines come from the line
        // break.
        Assert.Equal(2 * LineHeight, generator.GetPreferredHeight("Hi\nthere", Settings(300, 0)));
    }
}
