/*
 * Measures text generation against a cheaper lower bound on the same paragraph, font and size.
 * Setup builds the font, the 200-character text and the settings once, and both benchmarks only
 * read them. MetricsOnly walks the glyphs itself and writes quads into a reused array, while
 * Generator hands the text to a reused TextGenerator.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.UI;

namespace Kiln.Bench.UI;

/// <summary>
/// Generating a 200-character paragraph (wrapping, alignment, line and character information, quads) against the
/// baseline of placing the same glyphs with the font's metrics alone: advances, greedy wrapping at the width, quads.
/// </summary>
[MemoryDiagnoser]
public class TextGenerationBenchmarks
{
    private const float Width = 400f;
    private const int Size = 16;
    private readonly TextGenerator generator = new();
    /// <summary>
    /// Four corners per character: 200 characters use 800 of the 1024 entries, so a longer
    /// paragraph must stay within 256 characters.
    /// </summary>
    private readonly Vector3[] quads = new Vector3[1024];
    private Font font = null!;
    private string paragraph = string.Empty;
    private TextGenerationSettings settings;

    [GlobalSetup]
    public void Setup()
    {
        font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", Size);
        const string words = "The quick brown fox jumps over the lazy dog while the kiln keeps its glow through the long night. ";
        // The sentence has 98 characters, so two copies give only 196; three are joined before the
        // cut to 200.
        paragraph = string.Concat(Enumerable.Repeat(words, 3))[..200];
        font.RequestCharactersInTexture(paragraph, Size);
        settings = new TextGenerationSettings
        {
            Font = font,
            FontSize = Size,
            GenerationExtents = new Vector2(Width, 400f),
            TextAnchor = TextAnchor.MiddleCenter,
        };
    }

    [Benchmark(Baseline = true)]
    public int MetricsOnly()
    {
        var pen = 0f;
        var line = 0;
        var lineHeight = font.GetMetrics(Size).lineHeight;
        for (var i = 0; i < paragraph.Length; i++)
        {
            // A character without glyph information leaves its four quad entries as they were and
            // does not move the pen.
            if (!font.GetCharacterInfo(paragraph[i], out var glyph, Size))
            {
                continue;
            }
            // Breaks before the glyph that would cross the width, even inside a word.
            if (pen + glyph.Advance > Width)
            {
                pen = 0f;
                line++;
            }
            var baseline = -line * lineHeight;
            quads[i * 4] = new Vector3(pen + glyph.MinX, baseline + glyph.MaxY, 0f);
            quads[(i * 4) + 1] = new Vector3(pen + glyph.MaxX, baseline + glyph.MaxY, 0f);
            quads[(i * 4) + 2] = new Vector3(pen + glyph.MaxX, baseline + glyph.MinY, 0f);
            quads[(i * 4) + 3] = new Vector3(pen + glyph.MinX, baseline + glyph.MinY, 0f);
            pen += glyph.Advance;
        }
        return line;
    }

    [Benchmark]
    public int Generator()
    {
        // Text and settings are the same on every call, so the generator is invalidated before
        // Populate.
        generator.Invalidate();
        generator.Populate(paragraph, settings);
        return generator.lineCount;
    }
}
