/*
 * Turns the bytes of a WAV file into a clip of interleaved floats. Decode walks the chunks in file
 * order, has ReadFormat check the fmt chunk, and hands the first data chunk to ReadSamples, which
 * ends the walk. The fmt chunk must therefore come before the data. ReadSamples divides by the
 * channel count and sample width without checks of its own and relies on ReadFormat having refused
 * zero for both. Malformed input ends in an InvalidDataException that names the clip.
 */
using System.Buffers.Binary;

namespace Kiln.Engine.Assets.Audio;

/// <summary>Decodes RIFF/WAVE files: integer PCM of 8, 16, 24 and 32 bits and 32/64-bit float, any channel count.</summary>
public static class WavDecoder
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw Malformed(name, "the file does not start with a RIFF/WAVE header");

        WavFormat? format = null;
        var chunks = file[12..];
        // A chunk header takes 8 bytes, so a shorter tail ends the walk.
        while (chunks.Length >= 8)
        {
            var id = chunks[..4];
            var size = BinaryPrimitives.ReadUInt32LittleEndian(chunks.Slice(4, 4));
            var body = chunks[8..];
            // Compared unsigned, so a size above int.MaxValue is refused here and the cast to int
            // below cannot turn negative.
            if (size > (uint)body.Length)
                throw Malformed(name, $"the '{System.Text.Encoding.ASCII.GetString(id)}' chunk claims {size} bytes but only {body.Length} remain");
            var content = body[..(int)size];
            if (id.SequenceEqual("fmt "u8))
            {
                format = ReadFormat(name, content);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (format is null)
                    throw Malformed(name, "the data chunk comes before the fmt chunk");
                return ReadSamples(name, format.Value, content);
            }
            // Chunks are padded to an even size.
            var advance = (int)Math.Min(size + (size & 1), (uint)body.Length);
            chunks = body[advance..];
        }
        throw Malformed(name, format is null ? "there is no fmt chunk" : "there is no data chunk");
    }

    private static WavFormat ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
            throw Malformed(name, $"the fmt chunk has {chunk.Length} bytes, fewer than 16");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        // Resolved before the checks below, so they see the plain tag of an extensible file too.
        if (tag == FormatExtensible)
        {
            if (chunk.Length < 40)
                throw Malformed(name, "the extensible fmt chunk is shorter than 40 bytes");
            // The sub-format GUID starts with the plain format tag.
            tag = BinaryPrimitives.ReadUInt16LittleEndian(chunk[24..]);
        }
        if (tag != FormatPcm && tag != FormatFloat)
            throw Malformed(name, $"format tag {tag} is neither integer PCM nor float");
        if (channels == 0)
            throw Malformed(name, "the channel count is 0");
        // The upper bound keeps the cast to int in the returned format exact.
        if (rate == 0 || rate > int.MaxValue)
            throw Malformed(name, $"the sample rate {rate} is out of range");
        var bitsAllowed = tag == FormatPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
        if (!bitsAllowed)
            throw Malformed(name, $"{bits} bits per sample are not supported for {(tag == FormatPcm ? "integer PCM" : "float")} data");
        // ReadSamples assumes tightly packed samples, so 2 channels of 16 bits must give a block
        // of 4 bytes.
        if (blockAlign != channels * (bits / 8))
            throw Malformed(name, $"the block size {blockAlign} does not match {channels} channels of {bits} bits");
        return new WavFormat(tag == FormatFloat, channels, (int)rate, bits);
    }

    private static AudioClip ReadSamples(string name, WavFormat format, ReadOnlySpan<byte> data)
    {
        var bytesPerSample = format.Bits / 8;
        var frameBytes = bytesPerSample * format.Channels;
        // Integer division drops an incomplete last frame: 10 bytes in 4-byte frames give 2
        // frames.
        var frames = data.Length / frameBytes;
        var clip = AudioClip.Create(name, frames, format.Channels, format.Rate);
        var samples = new float[frames * format.Channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, giving -1 up to just below 1. 8-bit
            // samples are unsigned around 128, so 0 becomes -1 and 255 becomes 127/128. For 24
            // bits, shifting left and back right by 8 copies the sign bit into the top byte, so FF
            // FF FF becomes -1 before the division, not 16777215. Float samples are stored without
            // clamping.
            samples[i] = (format.IsFloat, format.Bits) switch
            {
                (true, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (true, _) => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
                (false, 8) => (s[0] - 128) / 128f,
                (false, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (false, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        clip.SetData(samples, 0);
        return clip;
    }

    private static InvalidDataException Malformed(string name, string reason) =>
        new($"Failed to decode WAV '{name}': {reason}.");

    private readonly record struct WavFormat(bool IsFloat, int Channels, int Rate, int Bits);
}
