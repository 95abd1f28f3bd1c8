using Kiln.Engine.Audio;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Platform;

/// <summary>
/// What a host supplies to the engine: a clock, the input state it fills each frame, a clipboard, the screen,
/// a render device that cameras draw into, an audio output fed by the engine's mixer and recording devices.
/// </summary>
public interface IPlatform
{
    /// <summary>A short name for log lines ("headless", "desktop").</summary>
    string Name { get; }

    IClock Clock { get; }

    InputState Input { get; }

    IClipboard Clipboard { get; }

    /// <summary>Width of the drawable area in pixels.</summary>
    int ScreenWidth { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int ScreenHeight { get; }

    float ScreenDpi { get; }

    /// <summary>The device cameras draw into; the engine installs it as <see cref="Graphics.device"/>.</summary>
    IRenderDevice RenderDevice { get; }

    /// <summary>The mixer that audio sources play through; the audio device pulls from it.</summary>
    AudioMixer AudioMixer { get; }

    /// <summary>The output device fed by <see cref="AudioMixer"/>, open while the platform lives.</summary>
    IAudioDevice AudioDevice { get; }

    /// <summary>The recording devices; the engine installs them as <see cref="Audio.Microphone.Device"/>.</summary>
    IMicrophoneDevice Microphone { get; }

    /// <summary>Called once per frame at the input stage: read window and device events into <see cref="Input"/>.</summary>
    void PumpEvents();

    /// <summary>Called once per frame after the cameras rendered: shows the drawn image.</summary>
    void Present();

    /// <summary>Opens a link in the system's browser; false when it is refused or fails.</summary>
    bool OpenUrl(string url);
}
