using System.Buffers;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Assets;

/// <summary>
/// Sampled sound held in memory as interleaved floats in -1..1. A frame is one sample per channel;
/// <see cref="Samples"/> counts frames. Reads and writes wrap around the end of the clip, so a clip
/// can serve as a ring buffer (the microphone records into one).
/// </summary>
public class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, int lengthFrames, int channels, int frequency, bool stream, bool filled = false)
    {
        Name = name;
        Samples = lengthFrames;
        Channels = channels;
        Frequency = frequency;
        IsStreamed = stream;
        var length = lengthFrames * channels;
        // Samples about to be written whole need no zeroing first.
        data = filled ? GC.AllocateUninitializedArray<float>(length) : new float[length];
    }

    public string Name { get; set; }

    /// <summary>Sample rate in Hz.</summary>
    public int Frequency { get; }

    public int Channels { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => Frequency == 0 ? 0f : (float)Samples / Frequency;

    /// <summary>Whether the clip was created as a stream; its samples are held in memory all the same.</summary>
    public bool IsStreamed { get; }

    /// <summary>The interleaved samples; the mixer reads them in place.</summary>
    internal ReadOnlySpan<float> Data => data;

    public static AudioClip Create(string name, int lengthFrames, int channels, int frequency, bool stream = false)
    {
        Check(name, lengthFrames, channels, frequency);
        return new AudioClip(name, lengthFrames, channels, frequency, stream);
    }

    /// <summary>
    /// A clip whose interleaved samples <paramref name="fill"/> writes, every one of them, before the clip is returned:
    /// no copy of the samples is made on the way in.
    /// </summary>
    [LuaHidden]
    public static AudioClip Create<TState>(string name, int lengthFrames, int channels, int frequency, TState state, SpanAction<float, TState> fill)
        where TState : allows ref struct
    {
        ArgumentNullException.ThrowIfNull(fill);
        Check(name, lengthFrames, channels, frequency);
        var clip = new AudioClip(name, lengthFrames, channels, frequency, false, filled: true);
        fill(clip.data, state);
        return clip;
    }

    private static void Check(string name, int lengthFrames, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (lengthFrames < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthFrames), lengthFrames, $"Failed to create audio clip '{name}': the length must not be negative.");
        if (channels < 1)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Failed to create audio clip '{name}': a clip needs at least one channel.");
        if (frequency < 1)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"Failed to create audio clip '{name}': the frequency must be positive.");
        if ((long)lengthFrames * channels > Array.MaxLength)
            throw new ArgumentOutOfRangeException(nameof(lengthFrames), lengthFrames, $"Failed to create audio clip '{name}': {lengthFrames} frames of {channels} channels do not fit in memory.");
    }

    /// <summary>
    /// Fills <paramref name="target"/> with interleaved samples from frame <paramref name="offsetFrames"/> on,
    /// wrapping around the end of the clip. Returns false for an empty clip.
    /// </summary>
    public bool GetData(float[] target, int offsetFrames) => GetData(target.AsSpan(), offsetFrames);

    public bool GetData(Span<float> target, int offsetFrames)
    {
        if (data.Length == 0)
            return false;
        var start = StartIndex(offsetFrames, "read the samples of");
        while (!target.IsEmpty)
        {
            var count = Math.Min(target.Length, data.Length - start);
            data.AsSpan(start, count).CopyTo(target);
            target = target[count..];
            start = 0;
        }
        return true;
    }

    /// <summary>
    /// Writes interleaved samples from frame <paramref name="offsetFrames"/> on, wrapping around the end
    /// of the clip. Returns false for an empty clip.
    /// </summary>
    public bool SetData(float[] source, int offsetFrames) => SetData((ReadOnlySpan<float>)source, offsetFrames);

    public bool SetData(ReadOnlySpan<float> source, int offsetFrames)
    {
        if (data.Length == 0)
            return false;
        var start = StartIndex(offsetFrames, "write the samples of");
        // Only the last lap of an over-long source remains in the clip.
        if (source.Length > data.Length)
        {
            var skip = source.Length - data.Length;
            start = (int)((start + (long)skip) % data.Length);
            source = source[skip..];
        }
        while (!source.IsEmpty)
        {
            var count = Math.Min(source.Length, data.Length - start);
            source[..count].CopyTo(data.AsSpan(start, count));
            source = source[count..];
            start = 0;
        }
        return true;
    }

    private int StartIndex(int offsetFrames, string operation)
    {
        if (offsetFrames < 0)
            throw new ArgumentOutOfRangeException(nameof(offsetFrames), offsetFrames, $"Failed to {operation} audio clip '{Name}': the offset must not be negative.");
        return (int)((long)offsetFrames * Channels % data.Length);
    }
}
