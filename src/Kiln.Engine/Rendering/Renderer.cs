using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>Base of the components that draw something in the world.</summary>
public abstract class Renderer : Component
{
    public bool enabled { get; set; } = true;

    /// <summary>The materials the renderer draws with, one per sub-mesh; entries may be missing.</summary>
    public Material?[] sharedMaterials { get; set; } = [];

    /// <summary>The first material, or none.</summary>
    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set => sharedMaterials = value is null ? [] : [value];
    }
}
