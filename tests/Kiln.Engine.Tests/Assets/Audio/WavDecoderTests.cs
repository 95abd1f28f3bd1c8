/*
 * Checks WAV decoding on files that WavFile builds in memory, so each header field can be set
 * right or wrong by itself. The encoding and malformed-file tests call WavDecoder directly, while
 * the stereo and unknown-format tests go through AudioClipDecoder, which picks the decoder from
 * the file's content. Accepted files are compared by shape and exact samples, refused ones by the
 * text of the InvalidDataException.
 */
using System.Buffers.Binary;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Audio;

namespace Kiln.Engine.Tests.Assets.Audio;

public class WavDecoderTests
{
    private static float[] Samples(AudioClip clip)
    {
        // Samples counts frames, so the interleaved buffer needs that number times the channels.
        var samples = new float[clip.Samples * clip.Channels];
        clip.GetData(samples, 0);
        return samples;
    }

    /// <summary>
    /// Integer data is scaled by half its range: 8-bit is unsigned around 128, so 64 gives (64 -
    /// 128) / 128 = -0.5, while wider samples are signed and little-endian, so the 24-bit bytes FF
    /// FF FF are -1 and give -1 / 8388608.
    /// </summary>
    public static TheoryData<ushort, int, byte[], float[]> Encodings
    {
        get
        {
            var float32 = new byte[8];
            BinaryPrimitives.WriteSingleLittleEndian(float32, 0.25f);
            BinaryPrimitives.WriteSingleLittleEndian(float32.AsSpan(4), -1f);
            return new()
            {
                // format tag, bits, data, expected samples
                { 1, 8, [0, 128, 255, 64], [-1f, 0f, 127 / 128f, -0.5f] },
                { 1, 16, WavFile.Pcm16(short.MinValue, 0, 16384, short.MaxValue), [-1f, 0f, 0.5f, 32767 / 32768f] },
                { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF, 0, 0, 0], [-1f, 0.5f, -1 / 8388608f, 0f] },
                { 1, 32, [0, 0, 0, 0x80, 0, 0, 0, 0x40], [-1f, 0.5f] },
                { 3, 32, float32, [0.25f, -1f] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Encodings))]
    public void DecodesEachSampleEncoding(ushort formatTag, int bits, byte[] data, float[] expected)
    {
        var clip = WavDecoder.Decode("tone", WavFile.Build(formatTag, 1, 22050, bits, data));

        Assert.Equal((1, 22050, expected.Length), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(expected, Samples(clip));
    }

    [Fact]
    public void DecodesInterleavedStereoAfterAnUnknownChunk()
    {
        // The junk chunk comes before the format chunk and has an odd size, so the decoder must
        // skip its pad byte too or it loses its place.
        var file = WavFile.Build(1, 2, 44100, 16, WavFile.Pcm16(16384, -16384, 8192, -8192, 0, 0), junkChunkFirst: true);

        var clip = AudioClipDecoder.Decode("stereo", file);

        Assert.Equal((2, 44100, 3), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal([0.5f, -0.5f, 0.25f, -0.25f, 0f, 0f], Samples(clip));
        // Length counts the 3 frames, not the 6 interleaved values.
        Assert.Equal(3 / 44100f, clip.Length);
    }

    public static TheoryData<string, byte[]> Malformed
    {
        get
        {
            // The good file has 44 bytes of headers and 6 of data. Dropping the last 2 leaves 4 of
            // the 6 claimed bytes, and keeping only 36 ends the file right after the format chunk.
            var good = WavFile.Build(1, 1, 8000, 16, WavFile.Pcm16(1, 2, 3));
            var truncated = good[..^2];
            var notWave = (byte[])good.Clone();
            "WAVX"u8.CopyTo(notWave.AsSpan(8));
            var noData = good[..36];
            return new()
            {
                { "does not start with a RIFF/WAVE header", notWave },
                { "the 'data' chunk claims 6 bytes but only 4 remain", truncated },
                { "there is no data chunk", noData },
                { "format tag 2 is neither integer PCM nor float", WavFile.Build(2, 1, 8000, 16, [0, 0]) },
                { "12 bits per sample are not supported for integer PCM data", WavFile.Build(1, 1, 8000, 12, [0, 0]) },
                { "the channel count is 0", WavFile.Build(1, 0, 8000, 16, [0, 0]) },
                { "the sample rate 0 is out of range", WavFile.Build(1, 1, 0, 16, [0, 0]) },
                { "the block size 3 does not match 1 channels of 16 bits", WavFile.Build(1, 1, 8000, 16, [0, 0], blockAlign: 3) },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void RefusesMalformedFilesWithTheReason(string reason, byte[] file)
    {
        var error = Assert.Throws<InvalidDataException>(() => WavDecoder.Decode("broken", file));

        Assert.StartsWith("Failed to decode WAV 'broken': ", error.Message);
        // The reason is matched as a part of the message, so the wording around it may change.
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void AFileThatIsNeitherWavNorOggIsRefused()
    {
        // Five bytes that match neither format are refused by AudioClipDecoder itself, hence a
        // message without WAV or OGG in its prefix.
        var error = Assert.Throws<InvalidDataException>(() => AudioClipDecoder.Decode("noise", [1, 2, 3, 4, 5]));

        Assert.Equal("Failed to decode audio clip 'noise': the file is neither WAV nor Ogg Vorbis.", error.Message);
    }
}
