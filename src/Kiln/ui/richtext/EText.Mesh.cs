/*
 * Builds the vertices of the rich text: glyphs in link colours, hidden emoji placeholders and
 * underlines. OnPopulateMesh drives a build: it prepares the underline glyph, generates the text,
 * has the emojis placed, adds the character quads and then the underlines, renewing the links'
 * clickable boxes on the way. Generator positions are in pixels and are divided by pixelsPerUnit
 * before a quad is added. A finished build raises meshPoped, which together with emojisDirty lets
 * the next RunEmojiPass update the images.
 */
using System.Numerics;
using Kiln.Engine.UI;
using Kiln.Util;

namespace Kiln;

public partial class EText
{
    private readonly UIVertex[] quad = new UIVertex[4];
    private TextGenerator? underlineGenerator;

    /// <summary>The quad of <see cref="UnderlineChar"/> at this element's current settings, in generator pixels.</summary>
    private UIVertex[]? underlineV4;

    /// <summary>
    /// Emoji placement raises this flag and the end of a mesh build raises meshPoped; RunEmojiPass
    /// acts only when both are up, then lowers both.
    /// </summary>
    private bool emojisDirty;
    private bool meshPoped;

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var links = content.Links;
        for (var i = 0; i < links.Count; i++)
        {
            // Boxes are dropped before the font check, so a build that stops there leaves no link
            // clickable at its old place.
            links[i].ClearBoxes();
        }
        if (font is not { IsDestroyed: false })
        {
            return;
        }
        var settings = GetGenerationSettings(rectTransform.rect.size);
        if (content.UnderLineLinkNum > 0)
        {
            MakeUnderlineQuad(settings);
        }
        var generator = cachedTextGenerator;
        generator.Populate(text, settings);
        var ppu = pixelsPerUnit;
        var unitsPerPixel = 1f / ppu;
        // The engine's canvases place graphics without pixel snapping (see GetPixelAdjustedRect), so quads take no snap offset.
        var verts = generator.verts;
        // The last quad is left out: 44 vertices give (44 - 4) / 4 = 10 characters. Without
        // vertices the result is -1, and neither this loop nor an underline runs.
        var count = (verts.Count - 4) / 4;
        FurtherCollectEmojisData(generator, count, ppu);
        for (var i = 0; i < count; i++)
        {
            for (var corner = 0; corner < 4; corner++)
            {
                var vertex = verts[(i * 4) + corner];
                vertex.position *= unitsPerPixel;
                quad[corner] = vertex;
            }
            // Where links overlap, the first one decides; if it has no Data, the character keeps
            // its colour and gets no box.
            if (LinkAt(i) is { Data: { } data } link)
            {
                TextUtil.SetColor(quad, data.color);
                if (data.interactable)
                {
                    link.AddBox(quad[3].position, TextUtil.GetSize(quad));
                }
            }
            if (ShownEmojiAt(i))
            {
                TextUtil.ClearUV(quad);
            }
            vertexHelper.AddUIVertexQuad(quad);
        }
        if (content.UnderLineLinkNum > 0)
        {
            GenerateAllLinksUnderlinesVertexes(generator, count, ppu, vertexHelper);
        }
        meshPoped = true;
    }

    /// <summary>
    /// Uses a generator of its own, so that the vertices and lines of the text in
    /// cachedTextGenerator are not overwritten by the underline glyph.
    /// </summary>
    private void MakeUnderlineQuad(TextGenerationSettings settings)
    {
        var generator = underlineGenerator ??= new TextGenerator();
        generator.Populate(UnderlineChar, settings);
        underlineV4 ??= new UIVertex[4];
        for (var i = 0; i < 4 && i < generator.verts.Count; i++)
        {
            underlineV4[i] = generator.verts[i];
        }
    }

    /// <summary>The first link, in key order, whose range holds character <paramref name="index"/>.</summary>
    private ELink? LinkAt(int index)
    {
        var links = content.Links;
        for (var k = 0; k < links.Count; k++)
        {
            if (links[k].Start <= index && index <= links[k].End)
            {
                return links[k];
            }
        }
        return null;
    }

    /// <summary>
    /// Tests AssetExist rather than Active, so the placeholder characters are hidden even when the
    /// middle one lies past the counted quads and no image is shown.
    /// </summary>
    private bool ShownEmojiAt(int index)
    {
        var emojis = content.Emojis;
        for (var k = 0; k < emojis.Count; k++)
        {
            if (emojis[k].AssetExist && emojis[k].Start <= index && index <= emojis[k].End)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Underlines each drawn link line by line, from its first to its last character on each line. A link that
    /// starts beyond the characters that have quads, or runs past them, ends its own walk; later links keep theirs.
    /// </summary>
    private void GenerateAllLinksUnderlinesVertexes(TextGenerator generator, int count, float ppu, VertexHelper vertexHelper)
    {
        var links = content.Links;
        var lines = generator.lines;
        for (var k = 0; k < links.Count; k++)
        {
            var link = links[k];
            if (link.Data is not { } data)
            {
                continue;
            }
            var line = TextUtil.GetLineIndex(link.Start, lines);
            var segmentStart = link.Start;
            var previous = link.Start;
            for (var j = link.Start; j <= link.End; j++)
            {
                if (segmentStart >= count)
                {
                    break;
                }
                // With lines starting at 0 and 6, a link over 4..8 draws 4..5 when j reaches 6,
                // restarts there, and draws 6..8 at its end.
                if (TextUtil.GetLineIndex(j, lines) != line)
                {
                    if (data.drawLine)
                    {
                        GenerateAUnderlineVertexes(generator, segmentStart, previous, line, data, ppu, vertexHelper);
                    }
                    segmentStart = j;
                }
                // With count 10, a link over 8..12 draws 8..9 when j reaches 10 and stops, since
                // no counted quad follows.
                if (j == count)
                {
                    if (data.drawLine)
                    {
                        GenerateAUnderlineVertexes(generator, segmentStart, previous, line, data, ppu, vertexHelper);
                    }
                    break;
                }
                line = TextUtil.GetLineIndex(j, lines);
                if (j == link.End && data.drawLine)
                {
                    GenerateAUnderlineVertexes(generator, segmentStart, j, line, data, ppu, vertexHelper);
                }
                previous = j;
            }
        }
    }

    /// <summary>An underline under characters <paramref name="first"/>..<paramref name="last"/> of line <paramref name="line"/>, 1.5 generator pixels thick at the line's bottom.</summary>
    private void GenerateAUnderlineVertexes(TextGenerator generator, int first, int last, int line, ELinkData data, float ppu, VertexHelper vertexHelper)
    {
        // An empty segment arises when a line starts exactly at count: the walk has just restarted
        // at j while previous is still j - 1.
        if (last < first || underlineV4 is null)
        {
            return;
        }
        var info = generator.lines[line];
        var y = info.TopY - info.Height;
        var verts = generator.verts;
        var l = new Vector3(verts[(first * 4) + 3].position.X, y, 0f);
        var r = new Vector3(verts[(last * 4) + 2].position.X, y, 0f);
        TextUtil.CreateUnderline(l, r, data.color, underlineV4, quad);
        for (var i = 0; i < 4; i++)
        {
            // Scaling comes after the underline is built in pixels, so at a ppu of 2 its 1.5
            // pixels become 0.75 units.
            quad[i].position /= ppu;
        }
        vertexHelper.AddUIVertexQuad(quad);
    }
}
