using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>
/// The microphone of the headless platform: named devices fed with sample data by the host or a test.
/// <see cref="Step"/> advances time; a recording device takes one fed sample per frame and records
/// silence once the fed samples run out.
/// </summary>
public sealed class HeadlessMicrophone : IMicrophoneDevice
{
    private readonly Dictionary<string, Channel> channels = new(StringComparer.Ordinal);
    private readonly string[] names;

    public HeadlessMicrophone(params string[] deviceNames)
    {
        names = [.. deviceNames];
        foreach (var name in names)
            channels.Add(name, new Channel());
    }

    public IReadOnlyList<string> DeviceNames => names;

    /// <summary>Queues mono samples, at the rate of the recording that will take them, for a device.</summary>
    public void Feed(string deviceName, ReadOnlySpan<float> samples)
    {
        var channel = Find(deviceName) ?? throw new ArgumentException($"Failed to feed microphone '{deviceName}': there is no such device.", nameof(deviceName));
        foreach (var sample in samples)
            channel.Fed.Enqueue(sample);
    }

    public AudioClip? Start(string? deviceName, bool loop, int lengthSeconds, int frequency) =>
        Begin(deviceName, name => MicrophoneRecording.Begin(name, loop, lengthSeconds, frequency));

    public AudioClip? Start(string? deviceName, bool loop, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        return Begin(deviceName, _ => new MicrophoneRecording(clip, loop));
    }

    private AudioClip? Begin(string? deviceName, Func<string, MicrophoneRecording> recording)
    {
        var channel = Find(deviceName);
        if (channel is null || channel.Recording?.IsRecording == true)
            return null;
        channel.Recording = recording(Resolve(deviceName)!);
        channel.PendingFrames = 0;
        return channel.Recording.Clip;
    }

    public void End(string? deviceName)
    {
        var channel = Find(deviceName);
        if (channel is not null)
            channel.Recording = null;
    }

    public bool IsRecording(string? deviceName) => Find(deviceName)?.Recording?.IsRecording == true;

    public int GetPosition(string? deviceName) => Find(deviceName)?.Recording?.Position ?? 0;

    /// <summary>Records <paramref name="seconds"/> of fed samples into every running recording.</summary>
    public void Step(double seconds)
    {
        if (!(seconds > 0))
            return;
        foreach (var channel in channels.Values)
        {
            var recording = channel.Recording;
            if (recording is null || !recording.IsRecording)
                continue;
            channel.PendingFrames += seconds * recording.Clip.Frequency;
            var frames = (int)Math.Min(channel.PendingFrames, int.MaxValue);
            channel.PendingFrames -= frames;
            var block = new float[frames];
            for (var i = 0; i < frames && channel.Fed.Count > 0; i++)
                block[i] = channel.Fed.Dequeue();
            recording.Write(block);
        }
    }

    private string? Resolve(string? deviceName) =>
        string.IsNullOrEmpty(deviceName) ? (names.Length > 0 ? names[0] : null) : deviceName;

    private Channel? Find(string? deviceName) =>
        Resolve(deviceName) is { } name && channels.TryGetValue(name, out var channel) ? channel : null;

    private sealed class Channel
    {
        public Queue<float> Fed { get; } = new();

        public MicrophoneRecording? Recording { get; set; }

        public double PendingFrames { get; set; }
    }
}
