using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>One draw of a camera: a range of the shared batch buffers, or one renderer item drawn alone.</summary>
internal struct DrawBatch
{
    public Material Material;
    public Texture? Texture;
    public bool SetsTexture;
    public DeviceRect? Clip;
    public int IndexStart;
    public int IndexCount;
    public int ItemCount;

    /// <summary>Set for an item too large to batch.</summary>
    public Renderer? Alone;
    public int AloneItem;
}
