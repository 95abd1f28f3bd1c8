/*
 * Starts the player headless with the audio variable set or removed and checks which output and
 * microphone devices it chose. Run sets the environment, makes a short recording inside the
 * player's callback and returns what it saw there. The environment belongs to the whole process,
 * so the values found at construction are put back in Dispose.
 */
using Kiln.Desktop.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

/// <summary>The headless player plays and records through SDL when KILN_AUDIO=sdl asks for it, on SDL's driver without sound hardware.</summary>
public sealed class HeadlessAudioTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("kiln-audio-").FullName;
    /// <summary>
    /// Null when the variable wasn't set; setting it to null again in Dispose removes it.
    /// </summary>
    private readonly string? savedAudio = Environment.GetEnvironmentVariable(EngineEnvironment.AudioVariable);
    private readonly string? savedDriver = Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(EngineEnvironment.AudioVariable, savedAudio);
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", savedDriver);
        Directory.Delete(root, true);
    }

    private (IAudioDevice Output, string? Driver, IMicrophoneDevice Microphone, AudioClip? Recording) Run(string? audio)
    {
        Environment.SetEnvironmentVariable(EngineEnvironment.AudioVariable, audio);
        // Set in both tests, so the audio variable is the only difference between them.
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Directory.CreateDirectory(Path.Combine(root, "game", "Assets", "StreamingAssets"));
        var game = new GameFolder(Path.Combine(root, "game"));
        var options = PlayerOptions.Parse([game.Root, "--headless", "--fast", "--frames", "3", "--persistent", Path.Combine(root, "p")]);
        (IAudioDevice, string?, IMicrophoneDevice, AudioClip?) seen = default;
        // The devices are looked at inside the callback, while the player is running; the tuple
        // carries them out past its end.
        Assert.Equal(0, Program.Run(options, game, world =>
        {
            var clip = Microphone.Start(null, false, 1, 8000);
            var output = world.Platform.AudioDevice;
            // The driver's name is read only from an open SDL device, so any other output gives
            // null. It has to be read now, because the device is closed once the run is over.
            seen = (output, output is Sdl3AudioDevice { IsOpen: true } sdl ? sdl.Driver : null, Microphone.Device, clip);
            Microphone.End(null);
        }));
        return seen;
    }

    [Fact]
    public void SdlOutputAndRecordingOpenWithoutAWindowWhenAsked()
    {
        var (output, driver, microphone, recording) = Run("sdl");
        var sdl = Assert.IsType<Sdl3AudioDevice>(output);
        Assert.Equal("dummy", driver);
        // The same object that was open in the callback is closed after the run, which shows that
        // the player shut its device down.
        Assert.False(sdl.IsOpen);
        Assert.IsType<Sdl3Microphone>(microphone);
        Assert.NotNull(recording);
        // The rate asked for in Microphone.Start, so the recording wasn't switched to another one.
        Assert.Equal(8000, recording.Frequency);
    }

    [Fact]
    public void WithoutTheSwitchAHeadlessRunStaysOnTheTimedDevices()
    {
        var (output, _, microphone, _) = Run(null);
        Assert.IsType<HeadlessAudioDevice>(output);
        // The recording is not checked here, only the kind of device.
        Assert.IsType<HeadlessMicrophone>(microphone);
    }
}
