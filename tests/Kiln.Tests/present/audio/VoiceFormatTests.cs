/*
 * Checks the voice data format in both directions: each sample becomes one byte inside a gzip
 * stream, and the bytes become a mono 8000 Hz clip again. Encoding multiplies by 128, rounds, adds
 * 127 and clamps to 0 to 255; decoding takes (byte - 127) / 128 times the gain. The same bytes
 * must come out of a whole clip, a span, a stream and a packer fed piece by piece. Encoded results
 * are compared after decompression, so the tests don't depend on how the compressor splits its
 * blocks.
 */
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Tests.Support;
using Kiln.Util;

namespace Kiln.Tests.Present.Audio;

public class VoiceFormatTests
{
    /// <summary>
    /// Samples are interleaved, and the clip length counts samples per channel, so the number of
    /// values must be a multiple of the channel count.
    /// </summary>
    private static AudioClip Clip(int channels, params float[] samples)
    {
        var clip = AudioClip.Create("in", samples.Length / channels, channels, 8000);
        clip.SetData(samples, 0);
        return clip;
    }

    private static byte[] Unpacked(AudioClip clip) => ZipUtil.DecompressGZip(AudioRecord.AudioClipToBytes(clip));

    [Fact]
    public void SamplesBecomeBytesRoundedHalfToEvenAndClamped()
    {
        // Rounding comes before the offset: 1.5 steps round to 2 and give 129, and 2.5 also round
        // to 2. Rounding after adding 127 would turn 0.5 steps into 128 rather than 127. A sample
        // of 1 ends at 255, while -1 comes to -128 + 127 = -1 and is clamped to 0.
        var cases = new (float Sample, byte Byte)[]
        {
            (-1f, 0), (0f, 127), (0.5f, 191), (1f, 255),
            // Ties: 0.5, 1.5 and 2.5 steps, and a negative half step.
            (0.5f / 128, 127), (1.5f / 128, 129), (2.5f / 128, 129), (-0.5f / 128, 127), (-1.5f / 128, 125),
            // Out of range and not a number.
            (2f, 255), (-2f, 0), (float.PositiveInfinity, 255), (float.NegativeInfinity, 0), (float.NaN, 127),
        };
        Assert.Equal(cases.Select(c => c.Byte), Unpacked(Clip(1, [.. cases.Select(c => c.Sample)])));
        // Long enough for the blocks of 32 and a tail, both from a span and from a recording clip's first frames.
        var samples = Enumerable.Repeat(cases, 5).SelectMany(c => c).Select(c => c.Sample).ToArray();
        // 14 cases five times are 70 samples: two blocks of 32 and a tail of 6.
        var bytes = Enumerable.Repeat(cases, 5).SelectMany(c => c).Select(c => c.Byte).ToArray();
        Assert.Equal(bytes, ZipUtil.DecompressGZip(VoiceFormat.Encode(samples)));
        using var written = new MemoryStream();
        // The clip holds one sample more than is to be written; if the count were ignored, a 71st
        // byte, 159, would appear.
        VoiceFormat.Write(Clip(1, [.. samples, 0.25f]), samples.Length, written);
        Assert.Equal(bytes, ZipUtil.DecompressGZip(written.ToArray()));
    }

    [Fact]
    public void AStereoClipIsWrittenInterleaved()
    {
        // Two frames of two channels, first channel then second: (1, -1) and (0, 0.5).
        Assert.Equal(new byte[] { 255, 0, 127, 191 }, Unpacked(Clip(2, 1f, -1f, 0f, 0.5f)));
        Assert.Empty(Unpacked(Clip(1)));
    }

    [Fact]
    public void BytesBecomeAMono8000HzClipWithTheGain()
    {
        // Byte 0 gives -127 / 128 = -0.9921875, so a full -1 doesn't come back exactly. With a
        // gain of 2 the values exceed 1 and aren't clamped.
        var packed = ZipUtil.CompressGZip([255, 0, 127, 191]);
        var cases = new (float Gain, float[] Samples)[]
        {
            (1f, [1f, -0.9921875f, 0f, 0.5f]),
            (0.5f, [0.5f, -0.49609375f, 0f, 0.25f]),
            (2f, [2f, -1.984375f, 0f, 1f]),
        };
        foreach (var (gain, expected) in cases)
        {
            var clip = AudioRecord.BytesToAudioClip(packed, gain);
            Assert.Equal(("AC", 1, 8000, 4), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
            var samples = new float[4];
            clip.GetData(samples, 0);
            Assert.Equal(expected, samples);
        }
        // Every byte value, in the blocks of 32 and the tail after them.
        var all = Enumerable.Range(0, 256).Concat(Enumerable.Range(0, 7)).Select(b => (byte)b).ToArray();
        // The 263 bytes make eight blocks and a tail of 7, and the comparison is exact for both
        // gains.
        foreach (var gain in new[] { 1f, 0.3f })
        {
            var clip = AudioRecord.BytesToAudioClip(ZipUtil.CompressGZip(all), gain);
            var samples = new float[all.Length];
            clip.GetData(samples, 0);
            Assert.Equal(all.Select(b => (b - 127) / 128f * gain), samples);
        }
    }

    [Fact]
    public void ARecordingSurvivesTheRoundTripToWithinOneStep()
    {
        var samples = Enumerable.Range(0, 800).Select(i => MathF.Sin(i * 0.05f) * 0.9f).ToArray();
        var back = AudioRecord.BytesToAudioClip(AudioRecord.AudioClipToBytes(Clip(1, samples)), 1f);
        var decoded = new float[samples.Length];
        back.GetData(decoded, 0);
        // Rounding may shift a sample by half a step, 1/256; the extra 1e-6 is for float error.
        // The amplitude of 0.9 keeps clamping out of it.
        for (var i = 0; i < samples.Length; i++)
            Assert.InRange(decoded[i] - samples[i], -0.5f / 128 - 1e-6f, 0.5f / 128 + 1e-6f);
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1000 })]
    [InlineData(new[] { 1, 1, 999, 1000, 2500, 2500 })]
    public void APackerFedInStretchesGivesWhatOneEncodeGives(int[] stretches)
    {
        var samples = Enumerable.Range(0, 2500).Select(i => MathF.Sin(i * 0.05f) * 0.9f).ToArray();
        var clip = Clip(1, samples);
        // Each stretch is an end position in the clip, not a length, so the repeated 1 and 2500
        // add nothing and the last value is the total. No stretches means an empty recording.
        var end = stretches.Length == 0 ? 0 : stretches[^1];
        using var packer = new VoicePacker(16);
        foreach (var upTo in stretches)
            packer.PackUpTo(clip, upTo);
        Assert.Equal(end, packer.Packed);
        var packed = packer.Finish().ToArray();
        Assert.Equal(ZipUtil.DecompressGZip(VoiceFormat.Encode(samples.AsSpan(0, end))), ZipUtil.DecompressGZip(packed));
        Assert.Equal(end, VoiceFormat.SampleCount(packed));
        // Finish closes the packer for further input, even before the using declaration disposes
        // of it.
        Assert.Throws<ObjectDisposedException>(() => packer.PackUpTo(clip, end));
    }

    [Fact]
    public void TheSampleCountIsReadFromTheTrailerAndChecked()
    {
        Assert.Equal((0, 800), (VoiceFormat.SampleCount(VoiceFormat.Encode([])), VoiceFormat.SampleCount(VoiceFormat.Encode(new float[800]))));
        var oversized = VoiceFormat.Encode(new float[4]);
        // The last four bytes of a gzip stream hold the content size, low byte first. Setting the
        // top one to 1 turns 4 into 16777220, far over the limit.
        oversized[^1] = 1;
        // The other two are zeros without a gzip header, and the start of a header with no trailer
        // after it.
        foreach (var bad in new[] { oversized, new byte[20], [0x1F, 0x8B, 8] })
            Assert.StartsWith("Failed to read voice data: ", Assert.Throws<InvalidDataException>(() => VoiceFormat.SampleCount(bad)).Message);
    }

    [Fact]
    public void VoiceDataOverTwoMebibytesIsRefused()
    {
        // The limit is inclusive: 2097152 bytes pass, and one more is refused.
        var largest = AudioRecord.BytesToAudioClip(ZipUtil.CompressGZip(new byte[VoiceFormat.MaxSamples]), 1f);
        Assert.Equal(2 * 1024 * 1024, largest.Samples);
        var error = Assert.Throws<InvalidDataException>(() => AudioRecord.BytesToAudioClip(ZipUtil.CompressGZip(new byte[VoiceFormat.MaxSamples + 1]), 1f));
        Assert.Equal("Failed to decompress 'gzip stream': the content exceeds the limit of 2097152 bytes.", error.Message);
        Assert.Throws<InvalidDataException>(() => AudioRecord.BytesToAudioClip([1, 2, 3], 1f));
    }
}
