using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>
/// Writes captured mono samples into a recording clip and tracks the position. <see cref="Write"/> may run on a
/// capture thread while the main thread reads <see cref="Position"/> and <see cref="IsRecording"/>.
/// </summary>
public sealed class MicrophoneRecording
{
    private int position;
    private bool recording = true;

    public MicrophoneRecording(AudioClip clip, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.Channels != 1 || clip.Samples == 0)
            throw new ArgumentException($"Failed to record into audio clip '{clip.Name}': a recording clip needs one channel and at least one frame.", nameof(clip));
        Clip = clip;
        Loop = loop;
    }

    public AudioClip Clip { get; }

    public bool Loop { get; }

    public int Position => Volatile.Read(ref position);

    public bool IsRecording => Volatile.Read(ref recording);

    /// <summary>Checks the arguments of a new recording and creates its clip.</summary>
    public static MicrophoneRecording Begin(string deviceName, bool loop, int lengthSeconds, int frequency)
    {
        if (lengthSeconds < 1)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"Failed to start recording '{deviceName}': the length must be at least one second.");
        if (frequency < 1 || (long)lengthSeconds * frequency > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Failed to start recording '{deviceName}': {lengthSeconds} s at {frequency} Hz is out of range.");
        return new MicrophoneRecording(AudioClip.Create(deviceName, lengthSeconds * frequency, 1, frequency), loop);
    }

    /// <summary>Appends samples at the position; returns how many were taken before a clip that does not loop filled up.</summary>
    public int Write(ReadOnlySpan<float> samples)
    {
        var taken = 0;
        var at = position;
        while (!samples.IsEmpty && Volatile.Read(ref recording))
        {
            var count = Math.Min(samples.Length, Clip.Samples - at);
            Clip.SetData(samples[..count], at);
            samples = samples[count..];
            taken += count;
            at += count;
            if (at == Clip.Samples)
            {
                if (Loop)
                    at = 0;
                else
                    Volatile.Write(ref recording, false);
            }
            Volatile.Write(ref position, at);
        }
        return taken;
    }

    public void Stop() => Volatile.Write(ref recording, false);
}
