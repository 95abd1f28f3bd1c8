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

    private readonly Dictionary<int, Slot> _slots = [];
    private int _penX = Padding;
    private int _penY = Padding;
    private int _rowHeight;

    public FontAtlas(string fontName, int size)
    {
        this.size = size;
        texture = new Texture2D(InitialSize, InitialSize, $"{fontName} {size}") { filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        ClearToWhite(texture.rawPixels);
        texture.Apply();
    }

    public int size { get; }
    public Texture2D texture { get; }
    public int glyphCount => _slots.Count;

    public IEnumerable<int> codepoints => _slots.Keys;

    public bool Contains(int codepoint) => _slots.ContainsKey(codepoint);

    public bool TryGet(int codepoint, out CharacterInfo info)
    {
        if (_slots.TryGetValue(codepoint, out var slot))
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
            var pixels = texture.rawPixels;
            for (var row = 0; row < height; row++)
            {
                var atlasRow = y + (height - 1 - row);
                for (var col = 0; col < width; col++)
                {
                    pixels[((atlasRow * texture.width) + x + col) * 4 + 3] = coverage[row * width + col];
                }
            }
            texture.MarkDirty(new DeviceRect(x, y, width, height));
        }
        _slots[codepoint] = new Slot(x, y, width, height, x0, -(y0 + height), advance, bearing);
        return grew;
    }

    private bool TryPlace(int width, int height, out int x, out int y)
    {
        if (_penX + width + Padding > texture.width)
        {
            _penY += _rowHeight + Padding;
            _penX = Padding;
            _rowHeight = 0;
        }
        x = _penX;
        y = _penY;
        if (width + 2 * Padding > texture.width || _penY + height + Padding > texture.height)
        {
            return false;
        }
        _penX += width + Padding;
        _rowHeight = Math.Max(_rowHeight, height);
        return true;
    }

    private bool Grow()
    {
        var oldWidth = texture.width;
        var oldHeight = texture.height;
        if (oldWidth >= MaxSize && oldHeight >= MaxSize)
        {
            return false;
        }
        var newWidth = oldHeight >= oldWidth ? Math.Min(oldWidth * 2, MaxSize) : oldWidth;
        var newHeight = newWidth == oldWidth ? Math.Min(oldHeight * 2, MaxSize) : oldHeight;
        var old = texture.GetRawTextureData();
        texture.Reinitialize(newWidth, newHeight);
        var pixels = texture.rawPixels;
        ClearToWhite(pixels);
        for (var row = 0; row < oldHeight; row++)
        {
            old.AsSpan(row * oldWidth * 4, oldWidth * 4).CopyTo(pixels.Slice(row * newWidth * 4));
        }
        texture.Apply();
        return true;
    }

    private CharacterInfo ToInfo(int codepoint, Slot slot)
    {
        var w = (float)texture.width;
        var h = (float)texture.height;
        return new CharacterInfo(codepoint, size, slot.advance, slot.bearing,
            slot.offsetX, slot.offsetX + slot.width, slot.offsetY, slot.offsetY + slot.height,
            new Vector2(slot.x / w, slot.y / h), new Vector2((slot.x + slot.width) / w, (slot.y + slot.height) / h));
    }

    private static void ClearToWhite(Span<byte> pixels)
    {
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
            pixels[i + 3] = 0;
        }
    }

    private readonly record struct Slot(int x, int y, int width, int height, int offsetX, int offsetY, float advance, float bearing);
}
