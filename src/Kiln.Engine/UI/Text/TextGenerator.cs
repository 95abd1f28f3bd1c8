/*
 * Turns a string into quads, line records and cursor positions in three passes. Classify gives
 * each UTF-16 index a kind, a glyph and a colour, BreakLines cuts the indexes into spans, and Emit
 * places the spans in the rectangle and fills the output lists. The passes share the scratch
 * arrays and the span list, so they must run in that order for the same text. Populate runs all
 * three and keeps the result until the text or settings change; the preferred-size methods run
 * only the first two and mark that result stale.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>
/// Lays out text with a font into glyph quads, line information and cursor positions, usable on its own.
/// The vertex list has four vertices per character of the text, in the order top-left, top-right, bottom-right,
/// bottom-left (characters that draw nothing, such as tags and line breaks, get a quad of zero size), followed by
/// one more quad of zero size at the end of the text that belongs to no character. Lines cut off by vertical
/// truncation have no quads. Output is in generator pixels, relative to the rectangle's pivot; the baseline of each
/// line and the start of each line sit on whole pixels.
/// </summary>
public sealed class TextGenerator
{
    /// <summary>
    /// Glyph and Space advance the pen. Newline ends a line. Hidden covers tags, control characters
    /// and the second half of a surrogate pair, which take no room but keep their index.
    /// </summary>
    private const byte Glyph = 0;
    private const byte Space = 1;
    private const byte Newline = 2;
    private const byte Hidden = 3;

    private readonly List<UIVertex> vertices = [];
    private readonly List<UILineInfo> lineInfos = [];
    private readonly List<UICharInfo> characterInfos = [];
    /// <summary>
    /// The lines of the last BreakLines call, including those that Emit later truncates.
    /// </summary>
    private readonly List<Span> spans = [];
    private readonly List<Color32> colorStack = [];
    /// <summary>
    /// Three parallel arrays indexed by position in the text. They grow but do not shrink, so
    /// entries beyond the current text length are leftovers from longer texts and must not be read.
    /// </summary>
    private byte[] kinds = [];
    private CharacterInfo[] glyphs = [];
    private Color32[] colors = [];
    private string? lastText;
    private TextGenerationSettings lastSettings;
    /// <summary>
    /// True only while the output lists match lastText and lastSettings.
    /// </summary>
    private bool valid;

    /// <summary>
    /// The live list, which the next regeneration clears; GetVertices copies into a list that the
    /// caller keeps.
    /// </summary>
    public IReadOnlyList<UIVertex> verts => vertices;

    public IReadOnlyList<UILineInfo> lines => lineInfos;

    /// <summary>Cursor positions of the visible characters, and one more for the end of the text.</summary>
    public IReadOnlyList<UICharInfo> characters => characterInfos;

    public int vertexCount => vertices.Count;

    public int lineCount => lineInfos.Count;

    public int characterCount => characterInfos.Count;

    /// <summary>Characters that have quads: all of them unless lines were truncated.</summary>
    public int characterCountVisible { get; private set; }

    /// <summary>The box around the drawn glyphs.</summary>
    public Rect rectExtents { get; private set; }

    /// <summary>Generations run (a populate with the text and settings of the last one reuses it).</summary>
    internal int GenerationCount { get; private set; }

    /// <summary>Forgets the last result, so the next populate generates again (after a font atlas changed).</summary>
    public void Invalidate() => valid = false;

    /// <summary>Generates <paramref name="text"/>; false when the settings have no font.</summary>
    public bool Populate(string? text, TextGenerationSettings settings)
    {
        text ??= string.Empty;
        // Ordinal comparison makes any change of a single char count as new text, since every
        // index has its own quad.
        if (valid && settings == lastSettings && string.Equals(text, lastText, StringComparison.Ordinal))
        {
            return true;
        }
        vertices.Clear();
        lineInfos.Clear();
        characterInfos.Clear();
        characterCountVisible = 0;
        rectExtents = default;
        lastText = text;
        lastSettings = settings;
        // Without a font the result stays invalid with empty lists, so a later call cannot take
        // the early return above.
        valid = settings.Font is not null;
        if (!valid)
        {
            return false;
        }
        GenerationCount++;
        Classify(text, settings);
        // An infinite width means the overflow test in BreakLines never succeeds, leaving line
        // feeds as the only breaks.
        BreakLines(text, settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.GenerationExtents.X : float.PositiveInfinity);
        Emit(settings);
        return true;
    }

    public void GetVertices(List<UIVertex> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        output.AddRange(vertices);
    }

    public void GetLines(List<UILineInfo> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        output.AddRange(lineInfos);
    }

    public void GetCharacters(List<UICharInfo> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        output.Clear();
        output.AddRange(characterInfos);
    }

    /// <summary>The width of the longest line when nothing wraps, in generator pixels.</summary>
    public float GetPreferredWidth(string? text, TextGenerationSettings settings)
    {
        if (settings.Font is null)
        {
            return 0f;
        }
        text ??= string.Empty;
        Classify(text, settings);
        BreakLines(text, float.PositiveInfinity);
        var widest = 0f;
        foreach (var span in spans)
        {
            widest = MathF.Max(widest, span.Width);
        }
        // Measuring has overwritten the scratch arrays and spans, so the next Populate must run
        // again even for unchanged text.
        valid = false;
        // Rounding up gives a rectangle of this width room for the line: 40.2 becomes 41, whereas
        // 40 would make it wrap.
        return MathF.Ceiling(widest);
    }

    /// <summary>The height of all lines when wrapped at the settings' width, in generator pixels.</summary>
    public float GetPreferredHeight(string? text, TextGenerationSettings settings)
    {
        if (settings.Font is null)
        {
            return 0f;
        }
        text ??= string.Empty;
        Classify(text, settings);
        BreakLines(text, settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.GenerationExtents.X : float.PositiveInfinity);
        var (lineHeight, advance, _) = LineMetrics(settings);
        valid = false;
        // The last line adds its height, not its advance. Three lines of height 20 at spacing 1.5
        // need 2 × 30 + 20 = 80. Empty text still has one span and so measures one line.
        return spans.Count == 0 ? 0f : ((spans.Count - 1) * advance) + lineHeight;
    }

    /// <summary>
    /// Only the height is rounded up; the advance may stay fractional. A font line height of 19.2
    /// becomes 20, and with a spacing of 1.12 the advance is 22.4.
    /// </summary>
    private static (int lineHeight, float advance, float ascent) LineMetrics(TextGenerationSettings settings)
    {
        var metrics = settings.Font!.GetMetrics(settings.PixelSize);
        var lineHeight = (int)MathF.Ceiling(metrics.lineHeight);
        return (lineHeight, lineHeight * settings.LineSpacing, metrics.ascent);
    }

    /// <summary>
    /// The no-break space is not in this set, so it is classified as a Glyph and offers no place to
    /// wrap.
    /// </summary>
    private static bool IsBreakingSpace(char c) => c is ' ' or '\t' or '\u3000';

    // Ideographs and kana may break before and after themselves.
    private static bool IsCjk(char c) =>
        c is >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFFEF';

    private void Classify(string text, TextGenerationSettings settings)
    {
        var font = settings.Font!;
        var size = settings.PixelSize;
        var count = text.Length;
        // The old contents are not copied, because the loop below writes all three arrays for each
        // index of the text. At least doubling keeps growing text from reallocating on each added
        // character.
        if (kinds.Length < count)
        {
            var capacity = Math.Max(count, kinds.Length * 2);
            kinds = new byte[capacity];
            glyphs = new CharacterInfo[capacity];
            colors = new Color32[capacity];
        }
        // The whole text is requested at this pixel size before the loop asks for the metrics of
        // single characters.
        font.RequestCharactersInTexture(text, size);
        colorStack.Clear();
        Color32 current = settings.Color;
        for (var i = 0; i < count; i++)
        {
            var c = text[i];
            // A '<' that does not start a readable tag falls through and is laid out as an
            // ordinary character.
            if (settings.RichText && c == '<' && RichTextTags.TryRead(text, i, out var length, out var closing, out var tagColor))
            {
                if (closing)
                {
                    // A closing tag without an opening one falls back to the base colour.
                    current = colorStack.Count > 0 ? colorStack[^1] : (Color32)settings.Color;
                    if (colorStack.Count > 0)
                    {
                        colorStack.RemoveAt(colorStack.Count - 1);
                    }
                }
                else
                {
                    // The stack holds the colour to return to, not the new one. With white text, a
                    // red tag pushes white and a blue tag inside it pushes red, so the two closing
                    // tags restore red and then white.
                    colorStack.Add(current);
                    current = tagColor;
                }
                for (var j = 0; j < length; j++)
                {
                    kinds[i + j] = Hidden;
                    glyphs[i + j] = default;
                    colors[i + j] = current;
                }
                // The loop's own increment steps over the last character of the tag.
                i += length - 1;
                continue;
            }
            colors[i] = current;
            glyphs[i] = default;
            if (c == '\n')
            {
                kinds[i] = Newline;
                continue;
            }
            int codepoint = c;
            // The first half of a surrogate pair carries the glyph of the whole code point. The
            // second half is Hidden, so indexes still match the text, and the skip at the end of
            // the loop stops it from being classified again.
            if (char.IsHighSurrogate(c) && i + 1 < count && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                kinds[i + 1] = Hidden;
                glyphs[i + 1] = default;
                colors[i + 1] = current;
            }
            else if (char.IsControl(c) || char.IsSurrogate(c))
            {
                kinds[i] = Hidden;
                continue;
            }
            kinds[i] = IsBreakingSpace(c) ? Space : Glyph;
            // When the font has no such character the entry keeps its default value, which has no
            // advance and no size.
            if (font.GetCharacterInfo(codepoint, out var info, size))
            {
                glyphs[i] = info;
            }
            if (codepoint > 0xFFFF)
            {
                i++;
            }
        }
    }

    private void BreakLines(string text, float maxWidth)
    {
        spans.Clear();
        var count = text.Length;
        var lineStart = 0;
        var pen = 0f;
        // Index at which the next line would start if the current one broke at its latest
        // opportunity; -1 when there is none.
        var lastBreak = -1;
        for (var i = 0; i < count; i++)
        {
            var kind = kinds[i];
            if (kind == Newline)
            {
                // The line feed belongs to the line it ends, so spans cover the text without gaps.
                AddSpan(lineStart, i + 1);
                lineStart = i + 1;
                pen = 0f;
                lastBreak = -1;
                continue;
            }
            if (kind == Hidden)
            {
                continue;
            }
            var advance = glyphs[i].Advance;
            if (kind == Space)
            {
                // A space never starts a wrap itself; it may hang past the edge, and the break
                // opportunity lies after it.
                pen += advance;
                lastBreak = i + 1;
                continue;
            }
            var cjk = IsCjk(text[i]);
            if (cjk && i > lineStart)
            {
                lastBreak = i;
            }
            // Requiring a pen above zero leaves a glyph wider than the whole line where it is
            // instead of breaking before it again and again. The small tolerance absorbs float
            // error in the summed advances.
            if (pen > 0f && pen + advance > maxWidth + 0.01f)
            {
                // Without an opportunity on this line the word is split right before the current
                // character.
                var end = lastBreak > lineStart ? lastBreak : i;
                AddSpan(lineStart, end);
                lineStart = end;
                lastBreak = -1;
                pen = 0f;
                // Characters between the break and i have moved to the new line, so their advances
                // are added up again. With "aaa bbb", advances of 10 and a width of 60, the third
                // b overflows, the line breaks at index 4 and the pen restarts at 20.
                for (var j = end; j < i; j++)
                {
                    pen += kinds[j] is Glyph or Space ? glyphs[j].Advance : 0f;
                }
            }
            pen += advance;
            if (cjk)
            {
                lastBreak = i + 1;
            }
        }
        // Runs even when nothing is left, so empty text has one line and text ending in a line
        // feed has an empty last line.
        AddSpan(lineStart, count);
    }

    // A line from start to end (exclusive); its width leaves out trailing spaces and the line break.
    private void AddSpan(int start, int end)
    {
        var width = 0f;
        var trailing = 0f;
        for (var i = start; i < end; i++)
        {
            switch (kinds[i])
            {
                case Glyph:
                    // Spaces count only once a glyph follows them: "a b " with advances of 10
                    // measures 30. Centred and right-aligned lines therefore ignore trailing
                    // spaces.
                    width += trailing + glyphs[i].Advance;
                    trailing = 0f;
                    break;
                case Space:
                    trailing += glyphs[i].Advance;
                    break;
            }
        }
        spans.Add(new Span(start, end, width));
    }

    private void Emit(TextGenerationSettings settings)
    {
        var (lineHeight, advance, ascent) = LineMetrics(settings);
        var extents = settings.GenerationExtents;
        // The pivot is the origin and y points up. A width of 200 with a pivot of 0.5 runs from
        // -100 to 100.
        var left = -settings.Pivot.X * extents.X;
        var bottom = -settings.Pivot.Y * extents.Y;
        var right = left + extents.X;
        var top = bottom + extents.Y;
        var visibleLines = spans.Count;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            visibleLines = 0;
            // A line is kept only if its full height fits. With a height and advance of 20 in a
            // rectangle 50 high, two lines need 40 and fit, while a third would need 60.
            while (visibleLines < spans.Count && (visibleLines * advance) + lineHeight <= extents.Y + 0.001f)
            {
                visibleLines++;
            }
        }
        var totalHeight = visibleLines == 0 ? 0f : ((visibleLines - 1) * advance) + lineHeight;
        // The anchor's number is read as a grid of three columns: value 5 gives row 1 and column
        // 2, vertically centred and aligned right.
        var row = (int)settings.TextAnchor / 3;
        var column = (int)settings.TextAnchor % 3;
        var firstTop = row switch
        {
            0 => top,
            1 => top - ((extents.Y - totalHeight) / 2f),
            _ => bottom + totalHeight,
        };
        firstTop = MathF.Round(firstTop);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // These starting values also place the end-of-text cursor when no line is visible.
        var pen = 0f;
        var baseline = firstTop - MathF.Round(ascent);
        var lastTop = firstTop;
        for (var line = 0; line < visibleLines; line++)
        {
            var span = spans[line];
            // Rounding the whole offset rather than adding rounded advances stops the error from
            // building up. From a top of 100 with an advance of 22.4, the lines start at 100, 78
            // and 55.
            var lineTop = MathF.Round(firstTop - (line * advance));
            lastTop = lineTop;
            baseline = lineTop - MathF.Round(ascent);
            lineInfos.Add(new UILineInfo { StartCharIdx = span.Start, Height = lineHeight, TopY = lineTop, Leading = advance - lineHeight });
            pen = MathF.Round(column switch
            {
                0 => left,
                1 => left + ((extents.X - span.Width) / 2f),
                _ => right - span.Width,
            });
            for (var i = span.Start; i < span.End; i++)
            {
                var glyph = glyphs[i];
                var kind = kinds[i];
                var glyphAdvance = kind is Glyph or Space ? glyph.Advance : 0f;
                characterInfos.Add(new UICharInfo { CursorPos = new Vector2(pen, lineTop), CharWidth = glyphAdvance });
                // Spaces and characters missing from the font have no area, so they get an empty
                // quad but still move the pen by their advance.
                if (kind is Glyph or Space && glyph.GlyphWidth > 0 && glyph.GlyphHeight > 0)
                {
                    var x0 = pen + glyph.MinX;
                    var x1 = pen + glyph.MaxX;
                    var y0 = baseline + glyph.MinY;
                    var y1 = baseline + glyph.MaxY;
                    AddQuad(x0, y1, x1, y0, glyph, colors[i]);
                    min = Vector2.Min(min, new Vector2(x0, y0));
                    max = Vector2.Max(max, new Vector2(x1, y1));
                }
                else
                {
                    AddEmptyQuad(pen, baseline, colors[i]);
                }
                pen += glyphAdvance;
            }
            characterCountVisible = span.End;
        }
        // The extra entry lets a caret index equal to the text length find a position, so there is
        // one entry more than there are visible characters.
        characterInfos.Add(new UICharInfo { CursorPos = new Vector2(pen, lastTop), CharWidth = 0f });
        AddEmptyQuad(pen, baseline, settings.Color);
        // If nothing was drawn, min is still above max and the box stays empty.
        rectExtents = min.X <= max.X ? Rect.MinMaxRect(min.X, min.Y, max.X, max.Y) : default;
    }

    private void AddQuad(float x0, float y1, float x1, float y0, in CharacterInfo glyph, Color32 color)
    {
        vertices.Add(UIVertex.Create(new Vector3(x0, y1, 0f), color, glyph.UvTopLeft));
        vertices.Add(UIVertex.Create(new Vector3(x1, y1, 0f), color, glyph.UvTopRight));
        vertices.Add(UIVertex.Create(new Vector3(x1, y0, 0f), color, glyph.UvBottomRight));
        vertices.Add(UIVertex.Create(new Vector3(x0, y0, 0f), color, glyph.UvBottomLeft));
    }

    /// <summary>
    /// Four equal vertices cover no area but keep the quad of character i at vertex 4 × i.
    /// </summary>
    private void AddEmptyQuad(float x, float y, Color32 color)
    {
        var vertex = UIVertex.Create(new Vector3(x, y, 0f), color, Vector2.Zero);
        for (var i = 0; i < 4; i++)
        {
            vertices.Add(vertex);
        }
    }

    private readonly record struct Span(int Start, int End, float Width);
}
