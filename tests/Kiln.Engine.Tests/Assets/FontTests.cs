/*
 * Exercises dynamic fonts made from installed system families, from glyph lookup and metrics to
 * fallback, atlas growth and kerning. A glyph enters an atlas only on request, and each size has
 * its own atlas, so the tests call RequestCharactersInTexture before they read character info or
 * pixels, with the same size in both calls. CoverageIn then shows whether a glyph was really
 * drawn. DejaVu Sans, DejaVu Sans Mono and DejaVu Serif must be installed for the tests to pass.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Tests.Assets;

public class FontTests
{
    private const int LatinCapitalDzWithCaron = 0x01C4; // in DejaVu Sans and Serif, not in DejaVu Sans Mono

    /// <summary>
    /// Sums the alpha, 0 to 255 per pixel, over the glyph's box. The corner is stored as a fraction
    /// of the atlas, so 0.25 in an atlas 256 wide is pixel 64; rounding keeps a float just below 64
    /// from becoming 63. A glyph without a box gives 0.
    /// </summary>
    private static int CoverageIn(Texture2D atlas, CharacterInfo info)
    {
        var x0 = (int)Math.Round(info.UvBottomLeft.X * atlas.width);
        var y0 = (int)Math.Round(info.UvBottomLeft.Y * atlas.height);
        var sum = 0;
        for (var y = y0; y < y0 + info.GlyphHeight; y++)
        {
            for (var x = x0; x < x0 + info.GlyphWidth; x++)
            {
                sum += (int)(atlas.GetPixel(x, y).a * 255);
            }
        }
        return sum;
    }

    [Fact]
    public void ARequestedGlyphOfDejaVuSansHasPixelsInTheAtlasAPositiveAdvanceAndSaneMetrics()
    {
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 24);
        Assert.Equal("DejaVu Sans", font.familyName);
        // Creating the font draws nothing, so both lookups must fail until the request below.
        Assert.False(font.IsCharacterInTexture('A'));
        Assert.False(font.GetCharacterInfo('A', out _));

        font.RequestCharactersInTexture("A █g");

        Assert.True(font.IsCharacterInTexture('A'));
        Assert.True(font.GetCharacterInfo('A', out var a));
        Assert.True(a.Advance > 0);
        Assert.True(a.GlyphWidth > 0 && a.GlyphHeight > 0);
        // MinY is measured from the baseline: "A" stands on it, while "g" reaches below and is
        // negative.
        Assert.Equal(0, a.MinY);
        Assert.True(CoverageIn(font.GetTexture(), a) > 0);
        Assert.True(font.GetCharacterInfo('g', out var g) && g.MinY < 0);
        Assert.True(font.GetCharacterInfo(' ', out var space) && space.Advance > 0 && space.GlyphWidth == 0);
        var metrics = font.GetMetrics();
        // Descent is negative, so subtracting it adds its size: an ascent of 22 and a descent of
        // -6 need a line height of at least 28.
        Assert.True(metrics.ascent > 0 && metrics.descent < 0 && metrics.lineHeight >= metrics.ascent - metrics.descent);
    }

    [Fact]
    public void TheFullBlockIsPresentAndFillsItsBox()
    {
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);

        Assert.True(font.HasCharacter('█'));
        font.RequestCharactersInTexture("█");

        Assert.True(font.GetCharacterInfo('█', out var block));
        var coverage = CoverageIn(font.GetTexture(), block);
        // A fully opaque box of 10 by 20 would sum to 51000, and the test asks for more than
        // 40800. The margin allows for edge pixels that are only partly covered.
        Assert.True(coverage > block.GlyphWidth * block.GlyphHeight * 255 * 0.8);
    }

    [Fact]
    public void EachSizeHasItsOwnAtlasAndGlyphs()
    {
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);

        font.RequestCharactersInTexture("W", 12);
        font.RequestCharactersInTexture("W", 48);

        Assert.NotSame(font.GetTexture(12), font.GetTexture(48));
        Assert.True(font.GetCharacterInfo('W', out var small, 12));
        Assert.True(font.GetCharacterInfo('W', out var large, 48));
        // 48 is four times 12; asking for more than three times leaves room for rounded advances.
        Assert.True(large.Advance > small.Advance * 3);
        // Without a size the lookup uses the font's own 16, for which nothing was requested.
        Assert.False(font.IsCharacterInTexture('W'));
        Assert.Equal("W", font.GetCharactersInTexture(48));
    }

    [Fact]
    public void AGlyphTheFontLacksComesFromItsFallbackFontIntoItsOwnAtlas()
    {
        var mono = Font.CreateDynamicFontFromOSFont(["DejaVu Sans Mono", "DejaVu Serif"], 32);
        // The first installed name becomes the font itself and the second its only fallback.
        Assert.Equal("DejaVu Serif", Assert.Single(mono.fallbackFonts).familyName);

        mono.RequestCharactersInTexture(char.ConvertFromUtf32(LatinCapitalDzWithCaron));

        Assert.True(mono.GetCharacterInfo(LatinCapitalDzWithCaron, out var info));
        // The pixels are looked up in the atlas of mono, although the glyph comes from the serif
        // font.
        Assert.True(CoverageIn(mono.GetTexture(), info) > 0);
    }

    [Fact]
    public void WithoutFallbackFontsTheSystemChainSuppliesTheGlyphAndAGlyphNobodyHasUsesTheMissingGlyph()
    {
        var mono = Font.CreateDynamicFontFromOSFont("DejaVu Sans Mono", 16);

        Assert.True(mono.HasCharacter(LatinCapitalDzWithCaron));
        // U+0378 is unassigned, so no installed font has a glyph for it.
        Assert.False(mono.HasCharacter(0x0378));
        mono.RequestCharactersInTexture("\u01C4\u0378");
        // The missing glyph is filed under the code point that was asked for, so the lookup
        // succeeds even though HasCharacter is false.
        Assert.True(mono.GetCharacterInfo(0x0378, out var missing));
        Assert.True(missing.Advance > 0);
    }

    [Fact]
    public void AFamilyThatIsNotInstalledFallsBackToASystemFamily()
    {
        var font = Font.CreateDynamicFontFromOSFont("No Such Family Anywhere", 16);

        // fontNames keeps what was asked for, while familyName tells which family was really used.
        Assert.Equal(["No Such Family Anywhere"], font.fontNames);
        Assert.Equal("DejaVu Sans", font.familyName);
        Assert.Contains("DejaVu Sans Mono", Font.GetOSInstalledFontNames());
    }

    [Fact]
    public void AFullAtlasGrowsKeepsItsGlyphsAndReportsTheRebuild()
    {
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 16);
        var rebuilt = 0;
        // The event is static and reports rebuilds of other fonts too, so only those of this font
        // are counted.
        void OnRebuilt(Font f)
        {
            if (f == font)
            {
                rebuilt++;
            }
        }
        Font.textureRebuilt += OnRebuilt;
        try
        {
            font.RequestCharactersInTexture("A", 64);
            var before = font.GetTexture(64).width * font.GetTexture(64).height;
            // The second argument of Range is a count: 384 characters, U+0100 to U+027F, enough at
            // size 64 to outgrow the first atlas.
            var many = string.Concat(Enumerable.Range(0x100, 0x180).Select(c => (char)c));

            font.RequestCharactersInTexture(many, 64);

            var atlas = font.GetTexture(64);
            Assert.True(atlas.width * atlas.height > before);
            Assert.True(rebuilt > 0);
            // The info is fetched again after the growth, since its corner is a fraction of the
            // atlas size, which has changed.
            Assert.True(font.GetCharacterInfo('A', out var a, 64));
            Assert.True(CoverageIn(atlas, a) > 0);
        }
        finally
        {
            // A static event would keep the handler after the test, so it is removed even when an
            // assertion fails.
            Font.textureRebuilt -= OnRebuilt;
        }
    }

    [Fact]
    public void BytesThatAreNoFontAreRefused()
    {
        var error = Assert.Throws<InvalidDataException>(() => new Font("broken", new byte[64]));
        Assert.Equal("Failed to load font 'broken': not a TrueType or OpenType font.", error.Message);
    }

    [Fact]
    public void KerningIsReadForPairsOfOneFace()
    {
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 32);

        Assert.True(font.GetKerning('A', 'V') < 0);
        // DejaVu Sans has no glyph for U+4E00, so the pair does not lie in one face and its
        // kerning is exactly 0.
        Assert.Equal(0f, font.GetKerning('A', 0x4E00));
    }
}
