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
    private static Texture2D? _white;
    private static Texture2D? _black;

    private int _width;
    private int _height;
    private byte[] _pixels;
    private IRenderDevice? _device;
    private TextureHandle _handle;
    private DeviceRect? _dirty;
    private bool _sizeChanged;

    public Texture2D(int width, int height, string name = "") : base(name)
    {
        CheckSize(width, height);
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    /// <summary>A texture that takes <paramref name="rgba"/> (RGBA, rows bottom first) as its pixels, without a copy.</summary>
    internal Texture2D(int width, int height, byte[] rgba, string name) : base(name)
    {
        CheckSize(width, height);
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Failed to make texture '{name}': {rgba.Length} bytes for {width} x {height} RGBA32.", nameof(rgba));
        }
        _width = width;
        _height = height;
        _pixels = rgba;
    }

    /// <summary>A shared 1 × 1 opaque white texture, used where a material has no texture.</summary>
    public static Texture2D whiteTexture => _white ??= Solid("white", 255, 255, 255, 255);

    /// <summary>A shared 1 × 1 opaque black texture.</summary>
    public static Texture2D blackTexture => _black ??= Solid("black", 0, 0, 0, 255);

    public override int width => _width;
    public override int height => _height;

    /// <summary>Pixels waiting for the device (set by <see cref="Apply"/>).</summary>
    public bool isDirty => _dirty is not null;

    /// <summary>The pixel bytes in place: RGBA, rows bottom first.</summary>
    internal Span<byte> rawPixels => _pixels;

    /// <summary>Decodes PNG or JPEG bytes into this texture, taking the image's size; false keeps the texture unchanged.</summary>
    public bool LoadImage(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!ImageCodec.TryDecode(data, out var w, out var h, out var pixels))
        {
            return false;
        }
        _sizeChanged |= w != _width || h != _height;
        _width = w;
        _height = h;
        _pixels = pixels;
        Apply();
        return true;
    }

    /// <summary>Gives the texture a new size; all pixels become transparent black.</summary>
    public void Reinitialize(int width, int height)
    {
        CheckSize(width, height);
        _sizeChanged |= width != _width || height != _height;
        _width = width;
        _height = height;
        _pixels = new byte[width * height * 4];
    }

    public Color GetPixel(int x, int y)
    {
        var i = PixelIndex(x, y);
        return new Color(_pixels[i] / 255f, _pixels[i + 1] / 255f, _pixels[i + 2] / 255f, _pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color color)
    {
        WritePixel(PixelIndex(x, y), color);
    }

    /// <summary>All pixels as RGBA floats, rows bottom first.</summary>
    public Color[] GetPixels() => GetPixels(0, 0, _width, _height);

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

    public void SetPixels(Color[] colors) => SetPixels(0, 0, _width, _height, colors);

    public void SetPixels(int x, int y, int blockWidth, int blockHeight, ReadOnlySpan<Color> colors)
    {
        CheckBlock(x, y, blockWidth, blockHeight);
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
    public byte[] GetRawTextureData() => (byte[])_pixels.Clone();

    public void LoadRawTextureData(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            throw new ArgumentException($"Failed to load raw texture data '{name}': {rgba.Length} bytes for {_width} x {_height} RGBA32.", nameof(rgba));
        }
        rgba.CopyTo(_pixels);
    }

    /// <summary>Marks every pixel for upload at the next draw.</summary>
    public void Apply() => MarkDirty(new DeviceRect(0, 0, _width, _height));

    /// <summary>PNG bytes of the current pixels.</summary>
    public byte[] EncodeToPNG() => ImageCodec.EncodePng(_pixels, _width, _height);

    internal void MarkDirty(DeviceRect area)
    {
        if (_dirty is not { } d)
        {
            _dirty = area;
            return;
        }
        var x0 = Math.Min(d.x, area.x);
        var y0 = Math.Min(d.y, area.y);
        _dirty = new DeviceRect(x0, y0, Math.Max(d.xMax, area.xMax) - x0, Math.Max(d.yMax, area.yMax) - y0);
    }

    public override TextureHandle GetDeviceTexture(IRenderDevice device)
    {
        if (IsDestroyed)
        {
            return default;
        }
        if (_device != device || !_handle.isValid || _sizeChanged)
        {
            if (_device == device && _handle.isValid)
            {
                device.DestroyTexture(_handle);
            }
            _device = device;
            _handle = device.CreateTexture(_width, _height, filterMode, wrapMode);
            _sizeChanged = false;
            samplingDirty = false;
            _dirty = new DeviceRect(0, 0, _width, _height);
        }
        if (samplingDirty)
        {
            device.SetTextureSampling(_handle, filterMode, wrapMode);
            samplingDirty = false;
        }
        if (_dirty is { } area)
        {
            device.UpdateTexture(_handle, area, CopyBlock(area));
            _dirty = null;
        }
        return _handle;
    }

    protected override void ReleaseResources()
    {
        if (_handle.isValid)
        {
            _device?.DestroyTexture(_handle);
        }
        _handle = default;
        _device = null;
    }

    private byte[] CopyBlock(DeviceRect area)
    {
        if (area.x == 0 && area.width == _width)
        {
            return _pixels.AsSpan(area.y * _width * 4, area.height * _width * 4).ToArray();
        }
        var block = new byte[area.width * area.height * 4];
        for (var row = 0; row < area.height; row++)
        {
            _pixels.AsSpan(((area.y + row) * _width + area.x) * 4, area.width * 4).CopyTo(block.AsSpan(row * area.width * 4));
        }
        return block;
    }

    private int PixelIndex(int x, int y)
    {
        if ((uint)x >= (uint)_width || (uint)y >= (uint)_height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Failed to address pixel '{name}': ({x}, {y}) is outside {_width} x {_height}.");
        }
        return (y * _width + x) * 4;
    }

    private void WritePixel(int i, Vector4 color)
    {
        _pixels[i] = ToByte(color.X);
        _pixels[i + 1] = ToByte(color.Y);
        _pixels[i + 2] = ToByte(color.Z);
        _pixels[i + 3] = ToByte(color.W);
    }

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);

    private void CheckBlock(int x, int y, int blockWidth, int blockHeight)
    {
        if (x < 0 || y < 0 || blockWidth < 0 || blockHeight < 0 || x + blockWidth > _width || y + blockHeight > _height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Failed to address pixels '{name}': block ({x}, {y}, {blockWidth}, {blockHeight}) is outside {_width} x {_height}.");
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
        texture._pixels[0] = r;
        texture._pixels[1] = g;
        texture._pixels[2] = b;
        texture._pixels[3] = a;
        texture.Apply();
        return texture;
    }
}
