using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>One draw of a camera: a range of the shared batch buffers, or one renderer item drawn alone.</summary>
internal struct DrawBatch
{
    public Material material;
    public Texture? texture;
    public bool setsTexture;
    public DeviceRect? clip;
    public int indexStart;
    public int indexCount;
    public int itemCount;

    /// <summary>Set for an item too large to batch.</summary>
    public Renderer? alone;
    public int aloneItem;
}
