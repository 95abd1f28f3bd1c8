using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;
using Kiln.Engine.Assets;
using Kiln.Util;

namespace Kiln.Audio;

/// <summary>The voice byte format: gzip of one unsigned byte per sample, 127 being silence, at 8000 Hz.</summary>
public static class VoiceFormat
{
    /// <summary>The largest unpacked voice accepted: 2 MiB, over four minutes at 8000 Hz.</summary>
    public const int MaxSamples = 2 * 1024 * 1024;

    private const float Step = 0.0078125f;

    // Samples are converted a block at a time, so that no copy of a whole message's floats is made.
    private const int Block = 1024;

    // Voice bytes pack nearly as small at the fastest level, several times quicker than at the optimal one.
    internal const CompressionLevel Level = CompressionLevel.Fastest;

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
        ToBytes(samples, bytes);
        return ZipUtil.CompressGZip(bytes, Level);
    }

    /// <summary>Writes the first <paramref name="frames"/> samples of a mono clip to <paramref name="output"/> in the voice byte format.</summary>
    public static void Write(AudioClip clip, int frames, Stream output)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(output);
        if (clip.Channels != 1 || frames < 0 || frames > clip.Samples)
            throw new ArgumentException($"Failed to write voice of audio clip '{clip.Name}': {frames} frames of a clip of {clip.Samples} frames and {clip.Channels} channels.", nameof(frames));
        if (frames == 0)
        {
            output.Write(ZipUtil.CompressGZip([], Level));
            return;
        }
        // One write of all the bytes: the compressor costs far more per call than per byte.
        var bytes = ArrayPool<byte>.Shared.Rent(frames);
        try
        {
            ClipToBytes(clip, 0, bytes.AsSpan(0, frames));
            using var gzip = new GZipStream(output, Level, leaveOpen: true);
            gzip.Write(bytes, 0, frames);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>A mono 8000 Hz clip "AC" of (b − 127) / 128 × <paramref name="gain"/> per byte.</summary>
    public static AudioClip Decode(byte[] bytes, float gain) => ToClip(Unpack(bytes), gain);

    /// <summary>The unpacked sample bytes of voice bytes, at most <see cref="MaxSamples"/>; any thread may unpack.</summary>
    public static byte[] Unpack(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return ZipUtil.DecompressGZip(bytes, MaxSamples);
    }

    /// <summary>The clip <see cref="Decode"/> makes of bytes already unpacked; any thread may make it.</summary>
    public static AudioClip ToClip(ReadOnlySpan<byte> data, float gain) =>
        AudioClip.Create("AC", data.Length, 1, AudioRecord.RECORD_FREQUENCY, new Unpacked(data, gain), static (samples, unpacked) => ToSamples(unpacked.Data, unpacked.Gain, samples));

    private readonly ref struct Unpacked(ReadOnlySpan<byte> data, float gain)
    {
        public ReadOnlySpan<byte> Data { get; } = data;

        public float Gain { get; } = gain;
    }

    /// <summary>(b − 127) / 128 × <paramref name="gain"/> of each byte, 32 at a time where the machine has 256-bit vectors.</summary>
    internal static void ToSamples(ReadOnlySpan<byte> bytes, float gain, Span<float> samples)
    {
        // Step is a power of two, so scaling the gain by it first rounds the same as scaling each sample twice.
        var scale = Step * gain;
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var silence = Vector256.Create(127);
            var factor = Vector256.Create(scale);
            for (; i + 32 <= bytes.Length; i += 32)
            {
                var (low, high) = Vector256.Widen(Vector256.Create(bytes.Slice(i, 32)));
                var (a, b) = Vector256.Widen(low);
                var (c, d) = Vector256.Widen(high);
                (Vector256.ConvertToSingle(a.AsInt32() - silence) * factor).CopyTo(samples.Slice(i, 8));
                (Vector256.ConvertToSingle(b.AsInt32() - silence) * factor).CopyTo(samples.Slice(i + 8, 8));
                (Vector256.ConvertToSingle(c.AsInt32() - silence) * factor).CopyTo(samples.Slice(i + 16, 8));
                (Vector256.ConvertToSingle(d.AsInt32() - silence) * factor).CopyTo(samples.Slice(i + 24, 8));
            }
        }
        for (; i < bytes.Length; i++)
            samples[i] = (bytes[i] - 127) * scale;
    }

    /// <summary>
    /// The samples of a voice file, as its gzip trailer declares them, without unpacking it; fails for bytes that do
    /// not start as gzip or declare more than <see cref="MaxSamples"/>.
    /// </summary>
    public static int SampleCount(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 18 || bytes[0] != 0x1F || bytes[1] != 0x8B || bytes[2] != 8)
            throw new InvalidDataException("Failed to read voice data: " + bytes.Length + " bytes are not a gzip stream.");
        var count = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (count > MaxSamples)
            throw new InvalidDataException("Failed to read voice data: it declares " + count + " samples, more than " + MaxSamples + ".");
        return (int)count;
    }

    /// <summary>A mono clip's samples from frame <paramref name="from"/> on, one byte each, a block at a time.</summary>
    internal static void ClipToBytes(AudioClip clip, int from, Span<byte> bytes)
    {
        Span<float> samples = stackalloc float[Block];
        for (var at = 0; at < bytes.Length; at += Block)
        {
            var block = samples[..Math.Min(Block, bytes.Length - at)];
            clip.GetData(block, from + at);
            ToBytes(block, bytes.Slice(at, block.Length));
        }
    }

    /// <summary><see cref="ToByte"/> of each sample, 32 at a time where the machine has 256-bit vectors.</summary>
    internal static void ToBytes(ReadOnlySpan<float> samples, Span<byte> bytes)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var scale = Vector256.Create(128f);
            var silence = Vector256.Create(127f);
            var top = Vector256.Create(255f);
            for (; i + 32 <= samples.Length; i += 32)
            {
                var a = Quantize(Vector256.Create(samples.Slice(i, 8)), scale, silence, top);
                var b = Quantize(Vector256.Create(samples.Slice(i + 8, 8)), scale, silence, top);
                var c = Quantize(Vector256.Create(samples.Slice(i + 16, 8)), scale, silence, top);
                var d = Quantize(Vector256.Create(samples.Slice(i + 24, 8)), scale, silence, top);
                Vector256.Narrow(Vector256.Narrow(a, b), Vector256.Narrow(c, d)).CopyTo(bytes.Slice(i, 32));
            }
        }
        for (; i < samples.Length; i++)
            bytes[i] = ToByte(samples[i]);
    }

    private static Vector256<uint> Quantize(Vector256<float> s, Vector256<float> scale, Vector256<float> silence, Vector256<float> top)
    {
        var value = Vector256.Min(Vector256.Max(Vector256.Round(s * scale) + silence, Vector256<float>.Zero), top);
        return Vector256.ConvertToUInt32(Vector256.ConditionalSelect(Vector256.Equals(s, s), value, silence));
    }

    internal static byte ToByte(float sample)
    {
        if (float.IsNaN(sample))
            return 127;
        // s × 128 is exact in single precision, so rounding it there is the same as in double, and much quicker.
        var value = MathF.Round(sample * 128f, MidpointRounding.ToEven) + 127f;
        return (byte)Math.Clamp(value, 0f, 255f);
    }
}
