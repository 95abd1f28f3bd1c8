using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>One item a camera collected: a renderer's sub-item with its material, texture, clip and sort keys.</summary>
internal struct DrawRecord
{
    public Renderer Renderer;
    public int Item;
    public Material Material;
    public Texture? Texture;
    public DeviceRect? Clip;
    public int SortingOrder;

    /// <summary>Distance in front of the camera (camera-space z of the bounds' centre).</summary>
    public float Depth;

    /// <summary>Creation order of the renderer, so that equal keys keep one order from frame to frame.</summary>
    public long Order;

    public readonly bool BatchesWith(in DrawRecord other) =>
        ReferenceEquals(this.Material, other.Material) && ReferenceEquals(this.Texture, other.Texture) && Clip == other.Clip;
}
