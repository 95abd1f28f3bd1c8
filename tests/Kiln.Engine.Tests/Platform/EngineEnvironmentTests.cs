using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Platform;

public class EngineEnvironmentTests
{
    [Theory]
    [InlineData(null, "gl", "sdl")]
    [InlineData("", "gl", "sdl")]
    [InlineData("gl", "gl", null)]
    [InlineData(" NULL ", "null", "null")]
    [InlineData("Sdl", null, "sdl")]
    public void The_renderer_and_audio_switches_read_their_two_values(string? value, string? renderer, string? audio)
    {
        if (renderer is not null)
        {
            Assert.Equal(renderer, EngineEnvironment.ParseRenderer(value));
        }
        if (audio is not null)
        {
            Assert.Equal(audio, EngineEnvironment.ParseAudio(value));
        }
    }

    [Fact]
    public void An_unknown_switch_value_is_refused()
    {
        Assert.Equal("Failed to read KILN_RENDERER 'vulkan': use gl or null.",
            Assert.Throws<ArgumentException>(() => EngineEnvironment.ParseRenderer("vulkan")).Message);
        Assert.Equal("Failed to read KILN_AUDIO 'alsa': use sdl or null.",
            Assert.Throws<ArgumentException>(() => EngineEnvironment.ParseAudio("alsa")).Message);
    }
}
