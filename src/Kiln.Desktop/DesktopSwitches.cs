namespace Kiln.Desktop;

/// <summary>The environment switches of the desktop backend, all read here.</summary>
public static class DesktopSwitches
{
    public const string RendererVariable = "KILN_RENDERER";

    /// <summary>KILN_RENDERER: "gl" (the default) or "null" (no window, nothing drawn).</summary>
    public static RendererKind renderer => ParseRenderer(Environment.GetEnvironmentVariable(RendererVariable));

    public static RendererKind ParseRenderer(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        null or "" or "gl" => RendererKind.Gl,
        "null" => RendererKind.Null,
        _ => throw new ArgumentException($"Failed to read {RendererVariable} '{value}': use gl or null."),
    };
}
