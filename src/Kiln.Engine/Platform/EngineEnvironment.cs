namespace Kiln.Engine.Platform;

/// <summary>The environment switches of the engine and its platforms, all in one place.</summary>
public static class EngineEnvironment
{
    public const string RendererVariable = "KILN_RENDERER";
    public const string AudioVariable = "KILN_AUDIO";
    public const string ColorVariable = "KILN_COLOR";

    /// <summary>Render backend: "gl" (default) or "null".</summary>
    public static string Renderer => Read(RendererVariable, "gl");

    /// <summary>Audio backend: "sdl" (default) or "null".</summary>
    public static string Audio => Read(AudioVariable, "sdl");

    /// <summary>Colour on stdout: true for "1", false for "0", none when unset (then a terminal decides).</summary>
    public static bool? Color => Read(ColorVariable, string.Empty) switch
    {
        "1" => true,
        "0" => false,
        _ => null,
    };

    private static string Read(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value.Trim().ToLowerInvariant();
    }
}
