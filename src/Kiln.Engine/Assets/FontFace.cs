using StbTrueTypeSharp;

namespace Kiln.Engine.Assets;

/// <summary>One face of a TrueType/OpenType file, rasterised through stb_truetype.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly StbTrueType.stbtt_fontinfo info;

    private FontFace(StbTrueType.stbtt_fontinfo info, string family, string subfamily)
    {
        this.info = info;
        this.Family = family;
        this.Subfamily = subfamily;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        UnitsAscent = ascent;
        UnitsDescent = descent;
        UnitsLineGap = lineGap;
    }

    public string Family { get; }
    public string Subfamily { get; }
    public int UnitsAscent { get; }
    public int UnitsDescent { get; }
    public int UnitsLineGap { get; }

    /// <summary>The face, or none when the bytes are not a font this reader understands.</summary>
    public static FontFace? Load(byte[] data, int faceIndex = 0)
    {
        int offset;
        fixed (byte* p = data)
        {
            offset = data.Length >= 12 ? StbTrueType.stbtt_GetFontOffsetForIndex(p, faceIndex) : -1;
        }
        if (offset < 0)
        {
            return null;
        }
        StbTrueType.stbtt_fontinfo? info;
        try
        {
            info = StbTrueType.CreateFont(data, offset);
        }
        catch (Exception ex) when (ex is IndexOutOfRangeException or ArgumentException or NullReferenceException)
        {
            return null;
        }
        if (info is null || info.numGlyphs <= 0)
        {
            info?.Dispose();
            return null;
        }
        using var stream = new MemoryStream(data, writable: false);
        var names = FontNameTable.Read(stream).FirstOrDefault(n => n.FaceIndex == faceIndex);
        return new FontFace(info, names.Family ?? "", names.Subfamily ?? "");
    }

    /// <summary>Glyph index of a code point; 0 when the face lacks it.</summary>
    public int FindGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(info, codepoint);

    /// <summary>Scale from font units to pixels for an em of <paramref name="size"/> pixels.</summary>
    public float Scale(int size) => StbTrueType.stbtt_ScaleForMappingEmToPixels(info, size);

    public (float advance, float bearing) GetHorizontalMetrics(int glyph, float scale)
    {
        int advance, bearing;
        StbTrueType.stbtt_GetGlyphHMetrics(info, glyph, &advance, &bearing);
        return (advance * scale, bearing * scale);
    }

    public float GetKerning(int leftGlyph, int rightGlyph, float scale) =>
        StbTrueType.stbtt_GetGlyphKernAdvance(info, leftGlyph, rightGlyph) * scale;

    /// <summary>
    /// The glyph's coverage bitmap, top row first, with its box relative to the pen on the baseline
    /// (x right, y down, as stb_truetype gives it).
    /// </summary>
    public byte[] Rasterize(int glyph, float scale, out int x0, out int y0, out int width, out int height)
    {
        int ix0, iy0, ix1, iy1;
        StbTrueType.stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &ix0, &iy0, &ix1, &iy1);
        x0 = ix0;
        y0 = iy0;
        width = Math.Max(0, ix1 - ix0);
        height = Math.Max(0, iy1 - iy0);
        var bitmap = new byte[width * height];
        if (width > 0 && height > 0)
        {
            fixed (byte* output = bitmap)
            {
                StbTrueType.stbtt_MakeGlyphBitmap(info, output, width, height, width, scale, scale, glyph);
            }
        }
        return bitmap;
    }

    public void Dispose() => info.Dispose();
}
