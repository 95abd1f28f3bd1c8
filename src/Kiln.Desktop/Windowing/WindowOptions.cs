namespace Kiln.Desktop.Windowing;

/// <summary>How to open the game window.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Kiln";
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Resizable { get; init; } = true;
    public bool Hidden { get; init; }
    public bool Vsync { get; init; } = true;

    /// <summary>SDL video driver to use ("offscreen" renders through EGL without a display); none lets SDL choose.</summary>
    public string? VideoDriver { get; init; }
}
