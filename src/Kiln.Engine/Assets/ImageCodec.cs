using StbImageSharp;
using StbImageWriteSharp;

namespace Kiln.Engine.Assets;

/// <summary>PNG and JPEG decoding, PNG encoding. Pixel rows are stored bottom row first.</summary>
internal static class ImageCodec
{
    public static bool TryDecode(byte[] data, out int width, out int height, out byte[] pixels)
    {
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
        pixels = FlipRows(image.Data, width, height);
        return true;
    }

    public static byte[] EncodePng(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var topFirst = FlipRows(pixels, width, height);
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(topFirst, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static byte[] FlipRows(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var stride = width * 4;
        var flipped = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            pixels.Slice(y * stride, stride).CopyTo(flipped.AsSpan((height - 1 - y) * stride, stride));
        }
        return flipped;
    }
}
