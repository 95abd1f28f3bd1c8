/*
 * Keeps an image as a byte array in memory and mirrors it to a texture on a render device. Writes
 * touch only the array; Apply or MarkDirty records the area to send, and GetDeviceTexture does the
 * device work when the texture is needed. That method creates the device texture, or replaces it
 * after a change of size or device, then brings sampling settings and pixels up to date. Pixel
 * edits at an unchanged size therefore need an Apply before they show.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>
/// An RGBA32 texture kept in memory, row 0 at the bottom. Changes reach the device after
/// <see cref="Apply"/>, uploaded the next time the texture is drawn.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? white;
    private static Texture2D? black;

    private int pixelWidth;
    private int pixelHeight;
    /// <summary>
    /// Length is pixelWidth * pixelHeight * 4. LoadImage and Reinitialize replace the array, so a
    /// span taken from rawPixels before them still points at the old pixels.
    /// </summary>
    private byte[] pixels;
    private IRenderDevice? device;
    private TextureHandle handle;
    /// <summary>
    /// One rectangle covering the changes not yet uploaded, or null when there are none.
    /// </summary>
    private DeviceRect? dirty;
    /// <summary>
    /// Set when the device texture no longer has the right size; GetDeviceTexture then makes a new
    /// one and clears the flag.
    /// </summary>
    private bool sizeChanged;

    public Texture2D(int width, int height, string name = "") : base(name)
    {
        CheckSize(width, height);
        pixelWidth = width;
        pixelHeight = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>A texture that takes <paramref name="rgba"/> (RGBA, rows bottom first) as its pixels, without a copy.</summary>
    internal Texture2D(int width, int height, byte[] rgba, string name) : base(name)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Failed to make texture '{name}': {rgba.Length} bytes for {width} x {height} RGBA32.", nameof(rgba));
        }
        pixelWidth = width;
        pixelHeight = height;
        // The array is now shared with the caller, whose later writes to it change this texture.
        pixels = rgba;
    }

    /// <summary>A shared 1 × 1 opaque white texture, used where a material has no texture.</summary>
    public static Texture2D whiteTexture => white ??= Solid("white", 255, 255, 255, 255);

    /// <summary>A shared 1 × 1 opaque black texture.</summary>
    public static Texture2D blackTexture => black ??= Solid("black", 0, 0, 0, 255);

    public override int width => pixelWidth;
    public override int height => pixelHeight;

    /// <summary>Pixels waiting for the device (set by <see cref="Apply"/>).</summary>
    public bool isDirty => dirty is not null;

    /// <summary>The pixel bytes in place: RGBA, rows bottom first.</summary>
    internal Span<byte> rawPixels => pixels;

    /// <summary>Decodes PNG or JPEG bytes into this texture, taking the image's size; false keeps the texture unchanged.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageCodec.TryDecode(data, out var w, out var h, out var pixels))
        {
            return false;
        }
        // Compared before the fields are overwritten. The |= keeps an earlier change pending, so
        // going from 4 x 4 to 8 x 8 and back before a draw still recreates the device texture.
        sizeChanged |= w != pixelWidth || h != pixelHeight;
        pixelWidth = w;
        pixelHeight = h;
        this.pixels = pixels;
        Apply();
        return true;
    }

    /// <summary>Gives the texture a new size; all pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        // A new size leads to a full upload without Apply; at the same size the cleared pixels
        // reach the device only after Apply.
        sizeChanged |= width != pixelWidth || height != pixelHeight;
        pixelWidth = width;
        pixelHeight = height;
        pixels = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        var i = PixelIndex(x, y);
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    /// <summary>
    /// Channels are clamped to 0..1 and stored in 8 bits, so 0.5 reads back as 128 / 255, about
    /// 0.502. Call Apply after the last write.
    /// </summary>
    public void SetPixel(int x, int y, Color color)
    {
        WritePixel(PixelIndex(x, y), color);
    }

    /// <summary>All pixels as RGBA floats, rows bottom first.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, pixelWidth, pixelHeight);

    /// <summary>
    /// The result is row by row from the block's lower-left corner; a block of zero width or height
    /// gives an empty array.
    /// </summary>
    public Color[] GetPixels(int x, int y, int blockWidth, int blockHeight)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        var result = new Color[blockWidth * blockHeight];
        for (var row = 0; row < blockHeight; row++)
        {
            for (var col = 0; col < blockWidth; col++)
            {
                result[row * blockWidth + col] = GetPixel(x + col, y + row);
            }
        }
        return result;
    }

    public void SetPixels(Color[] colors) => SetPixels(0, 0, pixelWidth, pixelHeight, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
        // Checked before the first write, so a wrong count leaves the pixels unchanged.
        if (colors.Length != blockWidth * blockHeight)
        {
            throw new ArgumentException($"Failed to set pixels '{name}': {colors.Length} colours for a {blockWidth} x {blockHeight} block.", nameof(colors));
        }
        for (var row = 0; row < blockHeight; row++)
        {
            for (var col = 0; col < blockWidth; col++)
            {
                WritePixel(PixelIndex(x + col, y + row), colors[row * blockWidth + col]);
            }
        }
    }

    /// <summary>A copy of the RGBA32 bytes, rows bottom first.</summary>
    public byte[] GetRawTextureData() => (byte[])pixels.Clone();

    /// <summary>
    /// Needs exactly the current byte count and does not resize; call Apply afterwards to upload.
    /// </summary>
    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != pixels.Length)
        {
            throw new ArgumentException($"Failed to load raw texture data '{name}': {rgba.Length} bytes for {pixelWidth} x {pixelHeight} RGBA32.", nameof(rgba));
        }
        rgba.CopyTo(pixels);
    }

    /// <summary>Marks every pixel for upload at the next draw.</summary>
    public void Apply() => MarkDirty(new DeviceRect(0, 0, pixelWidth, pixelHeight));

    /// <summary>PNG bytes of the current pixels.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(pixels, pixelWidth, pixelHeight);

    /// <summary>
    /// Grows the pending area to the smallest rectangle holding both. From (0, 0, 2, 2) and (5, 1,
    /// 3, 4) comes x 0 to 8 and y 0 to 5, so (0, 0, 8, 5); pixels between the two are uploaded as
    /// well.
    /// </summary>
    internal void MarkDirty(DeviceRect area)
    {
        if (dirty is not { } d)
        {
            dirty = area;
            return;
        }
        var x0 = Math.Min(d.X, area.X);
        var y0 = Math.Min(d.Y, area.Y);
        dirty = new DeviceRect(x0, y0, Math.Max(d.XMax, area.XMax) - x0, Math.Max(d.YMax, area.YMax) - y0);
    }

    public override TextureHandle GetDeviceTexture(IRenderDevice device)
    {
        // Without this check a destroyed texture would be created on the device again.
        if (IsDestroyed)
        {
            return default;
        }
        if (this.device != device || !handle.IsValid || sizeChanged)
        {
            // A handle is destroyed only on the device that made it; it means nothing to another
            // one.
            if (this.device == device && handle.IsValid)
            {
                device.DestroyTexture(handle);
            }
            this.device = device;
            handle = device.CreateTexture(pixelWidth, pixelHeight, filterMode, wrapMode);
            sizeChanged = false;
            samplingDirty = false;
            // The new device texture has none of the pixels yet, so the pending area becomes the
            // whole image, replacing one that may have been measured at the old size.
            dirty = new DeviceRect(0, 0, pixelWidth, pixelHeight);
        }
        if (samplingDirty)
        {
            device.SetTextureSampling(handle, filterMode, wrapMode);
            samplingDirty = false;
        }
        if (dirty is { } area)
        {
            device.UpdateTexture(handle, area, CopyBlock(area));
            // Cleared only after the upload, so an exception from the device leaves the area
            // pending.
            dirty = null;
        }
        return handle;
    }

    /// <summary>
    /// Hands the texture back to the device that made it, then clears both fields so that a second
    /// call does nothing.
    /// </summary>
    protected override void ReleaseResources()
    {
        if (handle.IsValid)
        {
            device?.DestroyTexture(handle);
        }
        handle = default;
        device = null;
    }

    private byte[] CopyBlock(DeviceRect area)
    {
        // Full-width rows lie next to each other in the array, so a single slice holds them all.
        if (area.X == 0 && area.Width == pixelWidth)
        {
            return pixels.AsSpan(area.Y * pixelWidth * 4, area.Height * pixelWidth * 4).ToArray();
        }
        var block = new byte[area.Width * area.Height * 4];
        for (var row = 0; row < area.Height; row++)
        {
            // Rows are packed without gaps. In a texture 4 wide, area (1, 2, 2, 1) copies 8 bytes
            // from offset (2 * 4 + 1) * 4 = 36.
            pixels.AsSpan(((area.Y + row) * pixelWidth + area.X) * 4, area.Width * 4).CopyTo(block.AsSpan(row * area.Width * 4));
        }
        return block;
    }

    private int PixelIndex(int x, int y)
    {
        // A negative coordinate cast to uint becomes a huge number, so one comparison rejects both
        // ends. Without the check, x = pixelWidth would silently address the next row.
        if ((uint)x >= (uint)pixelWidth || (uint)y >= (uint)pixelHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Failed to address pixel '{name}': ({x}, {y}) is outside {pixelWidth} x {pixelHeight}.");
        }
        return (y * pixelWidth + x) * 4;
    }

    private void WritePixel(int i, Vector4 color)
    {
        pixels[i] = ToByte(color.X);
        pixels[i + 1] = ToByte(color.Y);
        pixels[i + 2] = ToByte(color.Z);
        pixels[i + 3] = ToByte(color.W);
    }

    /// <summary>
    /// Rounds instead of truncating, so that a byte read by GetPixel and written back keeps its
    /// value.
    /// </summary>
    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > pixelWidth || y + blockHeight > pixelHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Failed to address pixels '{name}': block ({x}, {y}, {blockWidth}, {blockHeight}) is outside {pixelWidth} x {pixelHeight}.");
        }
    }

    private static void CheckSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create texture '{width} x {height}': sizes must be positive.");
        }
    }

    private static Texture2D Solid(string name, byte r, byte g, byte b, byte a)
    {
        var texture = new Texture2D(1, 1, name);
        texture.pixels[0] = r;
        texture.pixels[1] = g;
        texture.pixels[2] = b;
        texture.pixels[3] = a;
        // The bytes were written directly, so they have to be marked for upload here.
        texture.Apply();
        return texture;
    }
}
