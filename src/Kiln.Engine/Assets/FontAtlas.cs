/*
 * Packs glyph bitmaps left to right in rows and remembers where each code point went. Add asks
 * TryPlace for a spot and calls Grow until one is found or the size limit is reached, then copies
 * the coverage into the alpha channel. Slots hold pixel positions, which growth leaves valid, and
 * ToInfo turns them into UVs for the current texture size on each lookup. CharacterInfo values
 * fetched before a growth therefore hold outdated UVs, and the result of Add tells the caller to
 * fetch them again.
 */
using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// The glyphs of one font size packed in rows into a texture (white, coverage in alpha). When full,
/// the texture doubles in size and keeps the placed glyphs where they are, so only UVs change.
/// </summary>
internal sealed class FontAtlas
{
    public const int InitialSize = 256;
    public const int MaxSize = 4096;
    private const int Padding = 1;

    private readonly Dictionary<int, Slot> slots = [];
    /// <summary>
    /// The pen is the corner of the next free spot, and rowHeight is the tallest glyph so far in
    /// the current row.
    /// </summary>
    private int penX = Padding;
    private int penY = Padding;
    private int rowHeight;

    public FontAtlas(string fontName, int size)
    {
        this.Size = size;
        this.Texture = new Texture2D(InitialSize, InitialSize, $"{fontName} {size}") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        ClearToWhite(this.Texture.rawPixels);
        this.Texture.Apply();
    }

    public int Size { get; }
    public Texture2D Texture { get; }
    public int GlyphCount => slots.Count;

    public IEnumerable<int> Codepoints => slots.Keys;

    public bool Contains(int codepoint) => slots.ContainsKey(codepoint);

    public bool TryGet(int codepoint, out CharacterInfo info)
    {
        if (slots.TryGetValue(codepoint, out var slot))
        {
            info = ToInfo(codepoint, slot);
            return true;
        }
        info = default;
        return false;
    }

    /// <summary>Places a rasterised glyph (coverage rows top first). Returns whether the texture had to grow.</summary>
    public bool Add(int codepoint, byte[] coverage, int width, int height, int x0, int y0, float advance, float bearing)
    {
        var grew = false;
        var x = 0;
        var y = 0;
        if (width > 0 && height > 0)
        {
            // Each pass doubles one side, so a large glyph may take several.
            while (!TryPlace(width, height, out x, out y))
            {
                if (!Grow())
                {
                    // The atlas is at its largest: the glyph keeps its metrics but shows nothing.
                    width = height = 0;
                    break;
                }
                grew = true;
            }
        }
        if (width > 0 && height > 0)
        {
            var pixels = this.Texture.rawPixels;
            for (var row = 0; row < height; row++)
            {
                // Coverage starts at the glyph's top row but atlas rows count upwards, so the
                // bitmap is flipped: with height 3, row 0 goes to y + 2 and row 2 to y.
                var atlasRow = y + (height - 1 - row);
                for (var col = 0; col < width; col++)
                {
                    pixels[((atlasRow * this.Texture.width) + x + col) * 4 + 3] = coverage[row * width + col];
                }
            }
            this.Texture.MarkDirty(new DeviceRect(x, y, width, height));
        }
        // Stored even for an empty glyph such as a space, so Contains is true and it is not
        // rasterised again. The box is turned from y down to y up: y0 = -10 with height 12 gives a
        // bottom of -2 and a top of 10.
        slots[codepoint] = new Slot(x, y, width, height, x0, -(y0 + height), advance, bearing);
        return grew;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        // Starts a new row when the glyph and its padding would pass the right edge: at width 256,
        // a pen at 250 and a glyph of 10 need 261.
        if (penX + width + Padding > this.Texture.width)
        {
            penY += rowHeight + Padding;
            penX = Padding;
            rowHeight = 0;
        }
        x = penX;
        y = penY;
        if (width + 2 * Padding > this.Texture.width || penY + height + Padding > this.Texture.height)
        {
            return false;
        }
        penX += width + Padding;
        rowHeight = Math.Max(rowHeight, height);
        return true;
    }

    private bool Grow()
    {
        var oldWidth = this.Texture.width;
        var oldHeight = this.Texture.height;
        if (oldWidth >= MaxSize && oldHeight >= MaxSize)
        {
            return false;
        }
        // Doubles the width when the texture is square, otherwise the shorter side: 256x256,
        // 512x256, 512x512, up to MaxSize.
        var newWidth = oldHeight >= oldWidth ? Math.Min(oldWidth * 2, MaxSize) : oldWidth;
        var newHeight = newWidth == oldWidth ? Math.Min(oldHeight * 2, MaxSize) : oldHeight;
        var old = this.Texture.GetRawTextureData();
        this.Texture.Reinitialize(newWidth, newHeight);
        var pixels = this.Texture.rawPixels;
        ClearToWhite(pixels);
        // Copied row by row because the stride changes: going from 256 to 512 wide, row 1 moves
        // from byte 1024 to 2048 but keeps its pixel coordinates.
        for (var row = 0; row < oldHeight; row++)
        {
            old.AsSpan(row * oldWidth * 4, oldWidth * 4).CopyTo(pixels.Slice(row * newWidth * 4));
        }
        this.Texture.Apply();
        return true;
    }

    private CharacterInfo ToInfo(int codepoint, Slot slot)
    {
        // Uses the size at the time of the call: a slot at x = 64 has u = 0.25 at width 256 and
        // 0.125 at 512.
        var w = (float)this.Texture.width;
        var h = (float)this.Texture.height;
        return new CharacterInfo(codepoint, Size, slot.Advance, slot.Bearing,
            slot.OffsetX, slot.OffsetX + slot.Width, slot.OffsetY, slot.OffsetY + slot.Height,
            new Vector2(slot.X / w, slot.Y / h), new Vector2((slot.X + slot.Width) / w, (slot.Y + slot.Height) / h));
    }

    /// <summary>
    /// Add writes alpha alone and relies on this white. Bilinear sampling at a glyph's edge then
    /// blends only the coverage, not the colour.
    /// </summary>
    private static void ClearToWhite(Span<byte> pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = 0;
        }
    }

    private readonly record struct Slot(int X, int Y, int Width, int Height, int OffsetX, int OffsetY, float Advance, float Bearing);
}
