using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>Base of the components that draw something in the world.</summary>
public abstract class Renderer : Component
{
    public bool enabled { get; set; } = true;
}
