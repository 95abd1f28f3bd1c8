using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>The render device of one engine world and its blit material, shown by <see cref="Graphics"/>.</summary>
internal sealed class GraphicsService
{
    public IRenderDevice? Device { get; set; }

    public Material? BlitMaterial { get; set; }
}
