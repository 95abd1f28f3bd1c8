using Kiln.Engine.Assets;
using Kiln.Util;

namespace Kiln.Audio;

/// <summary>The voice byte format: gzip of one unsigned byte per sample, 127 being silence, at 8000 Hz.</summary>
public static class VoiceFormat
{
    /// <summary>The largest unpacked voice accepted: 2 MiB, over four minutes at 8000 Hz.</summary>
    public const int MaxSamples = 2 * 1024 * 1024;

    private const float Step = 0.0078125f;

    /// <summary>The clip's interleaved samples, each s × 128 rounded half to even, plus 127, clamped to 0..255, gzipped.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var samples = new float[(long)clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return Encode(samples);
    }

    /// <summary>Interleaved samples in the voice byte format.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples)
    {
        var bytes = new byte[samples.Length];
        for (var i = 0; i < samples.Length; i++)
            bytes[i] = ToByte(samples[i]);
        return ZipUtil.CompressGZip(bytes);
    }

    /// <summary>A mono 8000 Hz clip "AC" of (b − 127) / 128 × <paramref name="gain"/> per byte.</summary>
    public static AudioClip Decode(byte[] bytes, float gain)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var data = ZipUtil.DecompressGZip(bytes, MaxSamples);
        var samples = new float[data.Length];
        for (var i = 0; i < data.Length; i++)
            samples[i] = (data[i] - 127) * Step * gain;
        var clip = AudioClip.Create("AC", samples.Length, 1, AudioRecord.RECORD_FREQUENCY, false);
        clip.SetData(samples, 0);
        return clip;
    }

    internal static byte ToByte(float sample)
    {
        if (float.IsNaN(sample))
            return 127;
        var value = Math.Round(sample * 128.0, MidpointRounding.ToEven) + 127;
        return (byte)Math.Clamp(value, 0, 255);
    }
}
