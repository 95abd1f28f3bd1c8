using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>The recording devices of the running platform; the host installs its <see cref="Device"/> at start-up.</summary>
public static class Microphone
{
    private static IMicrophoneDevice device = new HeadlessMicrophone();

    /// <summary>The platform's microphone; a headless one without devices until the host sets it.</summary>
    public static IMicrophoneDevice Device
    {
        get => device;
        set => device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string[] Devices => [.. device.DeviceNames];

    public static AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency) =>
        device.Start(deviceName, loop, lengthSeconds, frequency);

    public static void End(string? deviceName) => device.End(deviceName);

    public static bool IsRecording(string? deviceName) => device.IsRecording(deviceName);

    public static int GetPosition(string? deviceName) => device.GetPosition(deviceName);
}
