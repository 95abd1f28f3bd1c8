namespace Kiln.Engine.Platform;

/// <summary>The environment switches of the engine and its platforms, all in one place.</summary>
public static class EngineEnvironment
{
    public const string RendererVariable = "KILN_RENDERER";
    public const string AudioVariable = "KILN_AUDIO";
    public const string ColorVariable = "KILN_COLOR";

    /// <summary>Render backend: "gl" (default) or "null" (no window, nothing drawn).</summary>
    public static string Renderer => ParseRenderer(Environment.GetEnvironmentVariable(RendererVariable));

    /// <summary>Audio backend: "sdl" (default) or "null" (playback advances with time, nothing is heard).</summary>
    public static string Audio => ParseAudio(Environment.GetEnvironmentVariable(AudioVariable));

    /// <summary>The audio backend when the variable is set, else none (a headless run then stays silent).</summary>
    public static string? AudioRequested =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(AudioVariable)) ? null : Audio;

    /// <summary>Colour on stdout: true for "1", false for "0", none when unset (then a terminal decides).</summary>
    public static bool? Color => Environment.GetEnvironmentVariable(ColorVariable)?.Trim() switch
    {
        "1" => true,
        "0" => false,
        _ => null,
    };

    public static string ParseRenderer(string? value) => Choose(RendererVariable, value, "gl", "null");

    public static string ParseAudio(string? value) => Choose(AudioVariable, value, "sdl", "null");

    /// <summary>The value in lower case, the first choice when unset; throws for a value that is not one of the choices.</summary>
    private static string Choose(string variable, string? value, string fallback, string other)
    {
        var chosen = string.IsNullOrWhiteSpace(value) ? fallback : value.Trim().ToLowerInvariant();
        if (chosen != fallback && chosen != other)
        {
            throw new ArgumentException($"Failed to read {variable} '{value}': use {fallback} or {other}.");
        }
        return chosen;
    }
}
