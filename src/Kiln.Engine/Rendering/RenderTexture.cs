using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// A texture that cameras and blits draw into: an RGBA8 colour texture with an optional depth
/// buffer (16, 24 or 32 bits), created on the device when first used.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int pixelWidth;
    private int pixelHeight;
    private IRenderDevice? device;
    private RenderTargetHandle target;

    public RenderTexture(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default, string name = "") : base(name)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create render texture '{name}': {width} x {height} is not a size.");
        }
        if (depth is not (0 or 16 or 24 or 32))
        {
            throw new ArgumentOutOfRangeException(nameof(depth), $"Failed to create render texture '{name}': depth must be 0, 16, 24 or 32 bits, not {depth}.");
        }
        pixelWidth = width;
        pixelHeight = height;
        this.depth = depth;
        this.format = format;
    }

    /// <summary>The target of reads such as <c>ReadPixels</c>; none is the back buffer.</summary>
    public static RenderTexture? active { get; set; }

    public override int width => pixelWidth;
    public override int height => pixelHeight;

    /// <summary>Depth-buffer bits: 0 for none.</summary>
    public int depth { get; }

    public RenderTextureFormat format { get; }

    /// <summary>True when the texture came from <see cref="GetTemporary"/>.</summary>
    public bool isTemporary { get; internal set; }

    public bool IsCreated() => target.IsValid && device is not null && device is not RenderDeviceBase { IsDisposed: true };

    /// <summary>Creates the device target on the current device now instead of at first use.</summary>
    public bool Create() => !IsDestroyed && GetDeviceTarget(Graphics.device).IsValid;

    /// <summary>Frees the device target; the texture is created again when next used.</summary>
    public void Release()
    {
        if (target.IsValid)
        {
            device?.DestroyRenderTarget(target);
        }
        target = default;
        device = null;
    }

    public RenderTargetHandle GetDeviceTarget(IRenderDevice device)
    {
        if (IsDestroyed)
        {
            return default;
        }
        if (this.device != device || !target.IsValid)
        {
            Release();
            this.device = device;
            target = device.CreateRenderTarget(pixelWidth, pixelHeight, depth);
            samplingDirty = true;
        }
        return target;
    }

    public override TextureHandle GetDeviceTexture(IRenderDevice device)
    {
        var texture = device.GetRenderTargetTexture(GetDeviceTarget(device));
        if (samplingDirty && texture.IsValid)
        {
            device.SetTextureSampling(texture, filterMode, wrapMode);
            samplingDirty = false;
        }
        return texture;
    }

    /// <summary>A pooled render texture of this size and kind; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0, RenderTextureFormat format = RenderTextureFormat.Default) =>
        RenderTexturePool.Shared.Get(width, height, depthBuffer, format);

    /// <summary>Returns a temporary texture to the pool; textures that are not temporary are left alone.</summary>
    public static void ReleaseTemporary(RenderTexture temp) => RenderTexturePool.Shared.Release(temp);

    protected override void ReleaseResources() => Release();
}
