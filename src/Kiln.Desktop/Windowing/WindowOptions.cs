namespace Kiln.Desktop.Windowing;

/// <summary>How to open the game window.</summary>
public sealed record WindowOptions
{
    public string title { get; init; } = "Kiln";
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool resizable { get; init; } = true;
    public bool hidden { get; init; }
    public bool vsync { get; init; } = true;

    /// <summary>SDL video driver to use ("offscreen" renders through EGL without a display); none lets SDL choose.</summary>
    public string? videoDriver { get; init; }
}
