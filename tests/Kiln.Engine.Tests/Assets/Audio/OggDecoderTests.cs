/*
 * Checks Vorbis decoding through AudioClipDecoder on one recorded file, read once intact and once
 * damaged. The codec is lossy, so the intact test measures the pitch of each channel and the
 * overall peak instead of comparing exact samples.
 */
using Kiln.Engine.Assets.Audio;

namespace Kiln.Engine.Tests.Assets.Audio;

public class OggDecoderTests
{
    // Half a second at 22050 Hz: 440 Hz on the left, 880 Hz on the right, amplitude 16000/32768,
    // encoded with oggenc at quality 2.
    private static readonly string Tones = Path.Combine(AppContext.BaseDirectory, "Assets", "Audio", "Fixtures", "tones.ogg");

    [Fact]
    public void DecodesEachChannelOfAVorbisStream()
    {
        var clip = AudioClipDecoder.Decode("tones", File.ReadAllBytes(Tones));

        Assert.Equal((2, 22050, 11025), (clip.Channels, clip.Frequency, clip.Samples));
        var samples = new float[clip.Samples * 2];
        clip.GetData(samples, 0);
        // Half a second of 440 Hz rises through zero 220 times and 880 Hz 440 times, so swapped or
        // mixed channels miss these ranges.
        Assert.InRange(RisingCrossings(samples, 0), 218, 222);
        Assert.InRange(RisingCrossings(samples, 1), 438, 442);
        Assert.InRange(samples.Max(), 0.4f, 0.6f);
    }

    [Fact]
    public void ADamagedStreamIsRefused()
    {
        var file = File.ReadAllBytes(Tones);
        // The first 28 bytes stay intact, so the file is still taken for Ogg and fails inside that
        // decoder.
        for (var i = 28; i < 200; i++)
            file[i] ^= 0x5A;

        var error = Assert.Throws<InvalidDataException>(() => AudioClipDecoder.Decode("tones", file));

        Assert.StartsWith("Failed to decode OGG 'tones': ", error.Message);
    }

    private static int RisingCrossings(float[] interleaved, int channel)
    {
        var count = 0;
        // Starts at the channel's second frame, because each sample is compared with the one two
        // floats back.
        for (var i = channel + 2; i < interleaved.Length; i += 2)
        {
            if (interleaved[i - 2] < 0 && interleaved[i] >= 0)
                count++;
        }

        return count;
    }
}
