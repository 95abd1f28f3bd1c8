using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>
/// Recording devices. A device name of null or "" means the first device. A recording writes mono samples
/// into a clip of the requested length and rate; a looping one wraps to the start, one that does not loop
/// stops when the clip is full and keeps its position at the clip's length.
/// </summary>
public interface IMicrophoneDevice
{
    IReadOnlyList<string> DeviceNames { get; }

    /// <summary>Starts recording into a new clip; null when the device is unknown, busy or fails to open.</summary>
    AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency);

    /// <summary>
    /// Starts recording into the start of <paramref name="clip"/>, a mono clip whose length and rate the recording
    /// takes, so that one clip serves many recordings; null when the device is unknown, busy or fails to open.
    /// </summary>
    AudioClip? Start(string? deviceName, bool loop, AudioClip clip);

    /// <summary>Stops the recording of the device; the clip keeps what was recorded.</summary>
    void End(string? deviceName);

    bool IsRecording(string? deviceName);

    /// <summary>The frame of the clip that the next sample will be written to (0 when idle).</summary>
    int GetPosition(string? deviceName);
}
