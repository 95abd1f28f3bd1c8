/*
 * Converts between encoded images and raw RGBA bytes whose first row is the bottom one. Both
 * directions pass through FlipRowsInPlace, because the Stb libraries put the top row first:
 * decoding flips after reading, encoding flips before writing. No state is kept between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Kiln.Engine.Assets;

/// <summary>PNG and JPEG decoding, PNG encoding. Pixel rows are stored bottom row first.</summary>
internal static class ImageCodec
{
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] pixels)
    {
        // Set first, so that a false return hands back zero sizes and an empty array.
        width = height = 0;
        pixels = [];
        ImageResult image;
        try
        {
            image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return false;
        }
        if (image.Data is null || image.Width <= 0 || image.Height <= 0)
        {
            return false;
        }
        width = image.Width;
        height = image.Height;
        pixels = image.Data;
        FlipRowsInPlace(pixels, width, height);
        return true;
    }

    public static byte[] EncodePng(ReadOnlySpan<byte> pixels, int width, int height)
    {
        // The flip works on a copy, as the caller's span is read-only.
        var topFirst = pixels.ToArray();
        FlipRowsInPlace(topFirst, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topFirst, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>Turns the rows of an RGBA image upside down where they lie.</summary>
    public static void FlipRowsInPlace(Span<byte> pixels, int width, int height)
    {
        var stride = width * 4;
        // The swap buffer is capped at 4096 bytes to bound stack use, so wide rows are swapped in
        // pieces: 2000 pixels make a stride of 8000, done as 4096 and then 3904 bytes.
        Span<byte> row = stackalloc byte[Math.Min(stride, 4096)];
        // With an odd height the middle row is left where it is.
        for (int top = 0, bottom = height - 1; top < bottom; top++, bottom--)
        {
            var a = pixels.Slice(top * stride, stride);
            var b = pixels.Slice(bottom * stride, stride);
            for (var x = 0; x < stride; x += row.Length)
            {
                var n = Math.Min(row.Length, stride - x);
                a.Slice(x, n).CopyTo(row);
                b.Slice(x, n).CopyTo(a.Slice(x, n));
                row[..n].CopyTo(b.Slice(x, n));
            }
        }
    }
}
