using System.Globalization;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Platform;

/// <summary>The environment switches of the engine and its platforms, all in one place.</summary>
public static class EngineEnvironment
{
    public const string RendererVariable = "KILN_RENDERER";
    public const string AudioVariable = "KILN_AUDIO";
    public const string ColorVariable = "KILN_COLOR";
    public const string ActivityVariable = "KILN_ACTIVITY_URL";
    public const string VoiceVariable = "KILN_VOICE_URL";
    public const string ScriptTimeoutVariable = "KILN_LUA_TIMEOUT";
    public const string ScriptMemoryVariable = "KILN_LUA_MEMORY";

    /// <summary>Render backend: "gl" (default) or "null" (no window, nothing drawn).</summary>
    public static RendererKind Renderer => ParseRenderer(Environment.GetEnvironmentVariable(RendererVariable));

    /// <summary>Audio backend: "sdl" (default) or "null" (playback advances with time, nothing is heard).</summary>
    public static string Audio => ParseAudio(Environment.GetEnvironmentVariable(AudioVariable));

    /// <summary>The audio backend when the variable is set, else none (a headless run then stays silent).</summary>
    public static string? AudioRequested =>
        string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable(AudioVariable)) ? null : Audio;

    /// <summary>The loopback address of a stand-in service for a device build's native activity; none for the desktop's own.</summary>
    public static string? ActivityUrl => Environment.GetEnvironmentVariable(ActivityVariable);

    /// <summary>The loopback address of the voice-message service; none when voice messages have no service.</summary>
    public static string? VoiceUrl => Environment.GetEnvironmentVariable(VoiceVariable);

    /// <summary>Colour on stdout: true for "1", false for "0", none when unset (then a terminal decides).</summary>
    public static bool? Color => Environment.GetEnvironmentVariable(ColorVariable)?.Trim() switch
    {
        "1" => true,
        "0" => false,
        _ => null,
    };

    /// <summary>
    /// The scripts' limits: seconds one script call may run (<c>KILN_LUA_TIMEOUT</c>, default 5, 0 = no limit) and
    /// mebibytes the VM may hold (<c>KILN_LUA_MEMORY</c>, default 1024, 0 = no cap).
    /// </summary>
    public static LuaLimits ScriptLimits => ParseScriptLimits(
        Environment.GetEnvironmentVariable(ScriptTimeoutVariable), Environment.GetEnvironmentVariable(ScriptMemoryVariable));

    public static LuaLimits ParseScriptLimits(string? timeout, string? memory) => new()
    {
        TimeoutSeconds = string.IsNullOrWhiteSpace(timeout) ? LuaLimits.DefaultTimeoutSeconds : ParseSeconds(ScriptTimeoutVariable, timeout),
        MemoryBytes = string.IsNullOrWhiteSpace(memory) ? LuaLimits.DefaultMemoryBytes : ParseMebibytes(ScriptMemoryVariable, memory) << 20,
    };

    /// <summary>A count of seconds, 0 or more; throws with the variable's name otherwise.</summary>
    public static double ParseSeconds(string variable, string value)
    {
        if (!double.TryParse(value.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= 0) || double.IsInfinity(seconds))
            throw new ArgumentException($"Failed to read {variable} '{value}': use a number of seconds, 0 for no limit.");
        return seconds;
    }

    /// <summary>A whole count of mebibytes, 0 or more; throws with the variable's name otherwise.</summary>
    public static long ParseMebibytes(string variable, string value)
    {
        if (!long.TryParse(value.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var mebibytes) || mebibytes > (long.MaxValue >> 20))
            throw new ArgumentException($"Failed to read {variable} '{value}': use a whole number of mebibytes, 0 for no cap.");
        return mebibytes;
    }

    public static RendererKind ParseRenderer(string? value) =>
        Choose(RendererVariable, value, "gl", "null") == "null" ? RendererKind.Null : RendererKind.Gl;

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
