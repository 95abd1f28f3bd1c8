using Kiln.Desktop.Windowing;
using Kiln.Engine.Platform;

namespace Kiln.Desktop.Platform;

/// <summary>How to open the desktop platform; unset backends follow the environment switches.</summary>
public sealed record DesktopPlatformOptions
{
    public WindowOptions Window { get; init; } = new();

    /// <summary>Render backend; none reads KILN_RENDERER.</summary>
    public RendererKind? Renderer { get; init; }

    /// <summary>Audio backend, "sdl" or "null"; none reads KILN_AUDIO.</summary>
    public string? Audio { get; init; }

    /// <summary>Where the platform's own log lines go (fallbacks, failed devices); none writes warnings to the engine log.</summary>
    public Action<string>? Log { get; init; }
}
