using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>One item a camera collected: a renderer's sub-item with its material, texture, clip and sort keys.</summary>
internal struct DrawRecord
{
    public Renderer renderer;
    public int item;
    public Material material;
    public Texture? texture;
    public DeviceRect? clip;
    public int sortingOrder;

    /// <summary>Distance in front of the camera (camera-space z of the bounds' centre).</summary>
    public float depth;

    /// <summary>Creation order of the renderer, so that equal keys keep one order from frame to frame.</summary>
    public long order;

    public readonly bool BatchesWith(in DrawRecord other) =>
        ReferenceEquals(material, other.material) && ReferenceEquals(texture, other.texture) && clip == other.clip;
}
