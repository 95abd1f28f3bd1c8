/*
 * Checks how EngineEnvironment turns the text of its switches into a renderer kind, an audio name
 * and script limits. The texts go straight to the Parse methods, so the tests set no process
 * variable and start no host. Missing or blank text gives a default, while text that cannot be
 * read gives an ArgumentException whose whole message is compared.
 */
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

public class EngineEnvironmentTests
{
    [Theory]
    [InlineData(null, RendererKind.Gl, "sdl")]
    [InlineData("", RendererKind.Gl, "sdl")]
    [InlineData("gl", RendererKind.Gl, null)]
    [InlineData(" NULL ", RendererKind.Null, "null")]
    [InlineData("Sdl", null, "sdl")]
    public void TheRendererAndAudioSwitchesReadTheirTwoValues(string? value, RendererKind? renderer, string? audio)
    {
        // A null expectation means the parser is not called for that row: "gl" is tried only as a
        // renderer and "Sdl" only as audio.
        if (renderer is not null)
        {
            Assert.Equal(renderer.Value, EngineEnvironment.ParseRenderer(value));
        }
        if (audio is not null)
        {
            Assert.Equal(audio, EngineEnvironment.ParseAudio(value));
        }
    }

    [Fact]
    public void AnUnknownSwitchValueIsRefused()
    {
        Assert.Equal("Failed to read KILN_RENDERER 'vulkan': use gl or null.",
            Assert.Throws<ArgumentException>(() => EngineEnvironment.ParseRenderer("vulkan")).Message);
        Assert.Equal("Failed to read KILN_AUDIO 'alsa': use sdl or null.",
            Assert.Throws<ArgumentException>(() => EngineEnvironment.ParseAudio("alsa")).Message);
    }

    /// <summary>
    /// Memory text counts mebibytes, so "64" becomes 64 &lt;&lt; 20 = 67108864 bytes. Blank text
    /// gives the defaults, but "0" has to stay 0.
    /// </summary>
    [Theory]
    [InlineData(null, null, 5.0, 1024L << 20)]
    [InlineData(" ", "", 5.0, 1024L << 20)]
    [InlineData("0", "0", 0.0, 0L)]
    [InlineData("0.25", "64", 0.25, 64L << 20)]
    public void TheScriptLimitsReadSecondsAndMebibytes(string? timeout, string? memory, double seconds, long bytes)
    {
        var limits = EngineEnvironment.ParseScriptLimits(timeout, memory);
        Assert.Equal((seconds, bytes), (limits.TimeoutSeconds, limits.MemoryBytes));
    }

    /// <summary>
    /// Seconds may have a fraction but mebibytes may not: 1.5 fails as memory, though 0.25 passes
    /// as a timeout.
    /// </summary>
    [Theory]
    [InlineData("-1", null, "Failed to read KILN_LUA_TIMEOUT '-1': use a number of seconds, 0 for no limit.")]
    [InlineData("soon", null, "Failed to read KILN_LUA_TIMEOUT 'soon': use a number of seconds, 0 for no limit.")]
    [InlineData(null, "1.5", "Failed to read KILN_LUA_MEMORY '1.5': use a whole number of mebibytes, 0 for no cap.")]
    [InlineData(null, "-8", "Failed to read KILN_LUA_MEMORY '-8': use a whole number of mebibytes, 0 for no cap.")]
    public void BadScriptLimitsAreRefused(string? timeout, string? memory, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => EngineEnvironment.ParseScriptLimits(timeout, memory)).Message);
    }
}
