using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

/// <summary>A texture a material can sample: a pixel texture or a render target.</summary>
public abstract class Texture : Asset
{
    private FilterMode currentFilterMode = FilterMode.Bilinear;
    private TextureWrapMode currentWrapMode = TextureWrapMode.Clamp;

    protected Texture(string name) : base(name)
    {
    }

    public abstract int width { get; }
    public abstract int height { get; }

    public FilterMode filterMode
    {
        get => currentFilterMode;
        set
        {
            samplingDirty |= currentFilterMode != value;
            currentFilterMode = value;
        }
    }

    public TextureWrapMode wrapMode
    {
        get => currentWrapMode;
        set
        {
            samplingDirty |= currentWrapMode != value;
            currentWrapMode = value;
        }
    }

    /// <summary>(1 / width, 1 / height).</summary>
    public Vector2 texelSize => new(1f / width, 1f / height);

    /// <summary>Sampling settings changed since the device last saw them.</summary>
    protected bool samplingDirty { get; set; }

    /// <summary>The device texture to sample, created or updated on this device when needed.</summary>
    public abstract TextureHandle GetDeviceTexture(IRenderDevice device);
}
