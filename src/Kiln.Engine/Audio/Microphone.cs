using Kiln.Engine.Assets;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Audio;

/// <summary>The recording devices of the running platform; the host installs its <see cref="Device"/> at start-up.</summary>
public static class Microphone
{
    /// <summary>The platform's microphone; a headless one without devices until the host sets it.</summary>
    public static IMicrophoneDevice Device
    {
        get => S.Device;
        set => S.Device = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static string[] Devices => [.. S.Device.DeviceNames];

    public static AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency) => S.Device.Start(deviceName, loop, lengthSeconds, frequency);

    public static void End(string? deviceName) => S.Device.End(deviceName);

    public static bool IsRecording(string? deviceName) => S.Device.IsRecording(deviceName);

    public static int GetPosition(string? deviceName) => S.Device.GetPosition(deviceName);

    private static MicrophoneService S => EngineServices.Current.Microphone;
}
