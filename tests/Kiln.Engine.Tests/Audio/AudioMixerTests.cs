/*
 * Tests the software mixer by rendering small blocks into float arrays and comparing the samples.
 * The helpers build a clip, start a voice on it and pull frames from the mixer; time passes for a
 * voice only through Render, so the number of frames asked for decides where playback stands. Most
 * cases run clip and output at 1000 Hz, where one clip frame gives one output frame and the
 * expected values can be read off the clip. Others cover channel mapping, resampling and pitch.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;

namespace Kiln.Engine.Tests.Audio;

public class AudioMixerTests
{
    private static readonly AudioFormat Mono = new(1000, 1);

    /// <summary>
    /// Samples are interleaved, so their count must be a multiple of the channel count: 4 values
    /// with 2 channels make 2 frames.
    /// </summary>
    private static AudioClip Clip(int frequency, int channels, params float[] samples)
    {
        var clip = AudioClip.Create("clip", samples.Length / channels, channels, frequency);
        clip.SetData(samples, 0);
        return clip;
    }

    /// <summary>
    /// Advances the playing voices by the given number of frames, so two calls in a row return
    /// consecutive blocks.
    /// </summary>
    private static float[] Render(AudioMixer mixer, AudioFormat format, int frames)
    {
        var output = new float[frames * format.Channels];
        mixer.Render(output, format);
        return output;
    }

    private static AudioVoice Play(AudioMixer mixer, AudioClip clip, float volume = 1f, bool loop = false)
    {
        var voice = mixer.CreateVoice();
        // The clip has to be set before Play, because changing it stops the voice.
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Loop = loop;
        voice.Play();
        return voice;
    }

    [Fact]
    public void VolumesOfVoiceAndListenerScaleAndVoicesAddUp()
    {
        var mixer = new AudioMixer { ListenerVolume = 0.5f };
        Play(mixer, Clip(1000, 1, 0.2f, 0.4f, 0.6f, 0.8f), volume: 0.5f);
        Play(mixer, Clip(1000, 1, 1f, 1f, 1f, 1f));

        var output = Render(mixer, Mono, 6);

        // The first frame is (0.2 * 0.5 + 1 * 1) * 0.5 = 0.55. Both clips have 4 frames, so the
        // last two outputs are silent.
        Assert.Equal([0.55f, 0.6f, 0.65f, 0.7f, 0f, 0f], output, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void AClipThatDoesNotLoopEndsAndTheVoiceStopsAndRewinds()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 2f, 3f));

        var first = Render(mixer, Mono, 2);
        Assert.True(voice.IsPlaying);
        Assert.Equal(2, voice.TimeSamples);
        // One frame is left but three are asked for: the rest of the block must be zero, and
        // reaching the end stops the voice and resets its position.
        var second = Render(mixer, Mono, 3);

        Assert.Equal([1f, 2f], first);
        Assert.Equal([3f, 0f, 0f], second);
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, voice.TimeSamples);
    }

    [Fact]
    public void ALoopingClipWrapsAcrossBlocks()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 2f, 3f), loop: true);

        // The first block ends in the middle of the second pass. After 5 + 3 = 8 frames of a
        // 3-frame clip, the position is 8 mod 3 = 2.
        var output = Render(mixer, Mono, 5).Concat(Render(mixer, Mono, 3)).ToArray();

        Assert.Equal([1f, 2f, 3f, 1f, 2f, 3f, 1f, 2f], output);
        Assert.True(voice.IsPlaying);
        Assert.Equal(2, voice.TimeSamples);
    }

    [Fact]
    public void ALongClipAtTheOutputRateMixesSampleForSampleAcrossLoopsAndBlocks()
    {
        var stereo = new AudioFormat(1000, 2);
        // The clip has 37 stereo frames, a length that does not divide the block sizes, so loop
        // ends and block ends fall at different places.
        var samples = Enumerable.Range(0, 37 * 2).Select(i => (i % 11) / 10f - 0.5f).ToArray();
        var mixer = new AudioMixer();
        Play(mixer, Clip(1000, 2, samples), volume: 0.5f, loop: true);
        Play(mixer, Clip(1000, 2, [.. samples.Reverse()]), volume: 0.25f);

        var output = Render(mixer, stereo, 50).Concat(Render(mixer, stereo, 29)).ToArray();

        // 50 + 29 = 79 frames cover two passes of the loop (74 frames) and 5 frames of a third.
        var expected = new float[79 * 2];
        // The looping voice wraps by the modulo; the reversed clip is heard once, for the first 74
        // values, and then adds nothing.
        for (var i = 0; i < expected.Length; i++)
            expected[i] = samples[i % samples.Length] * 0.5f + (i < samples.Length ? samples[samples.Length - 1 - i] * 0.25f : 0f);
        Assert.Equal(expected, output, new FloatTolerance(1e-6f));
    }

    [Fact]
    public void PauseKeepsThePositionResumeContinuesAndStopRewinds()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 2f, 3f, 4f, 5f, 6f));
        Render(mixer, Mono, 2);

        voice.Pause();
        // Rendering while paused gives silence and must not move the position, or the resumed
        // block would not start at 3.
        var paused = Render(mixer, Mono, 2);
        Assert.True(voice.IsPaused);
        Assert.False(voice.IsPlaying);
        voice.Resume();
        var resumed = Render(mixer, Mono, 2);
        voice.Stop();
        var stopped = Render(mixer, Mono, 2);
        // Read before Play and the next render, so it shows the position that Stop itself left
        // behind.
        var stoppedAt = voice.TimeSamples;
        voice.Play();
        var replayed = Render(mixer, Mono, 1);

        Assert.Equal([0f, 0f], paused);
        Assert.Equal([3f, 4f], resumed);
        Assert.Equal([0f, 0f], stopped);
        Assert.Equal(0, stoppedAt);
        Assert.Equal([1f], replayed);
    }

    [Fact]
    public void SeekingSetsWherePlaybackContinues()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 2f, 3f, 4f, 5f));

        // 0.003 s at 1000 Hz is frame 3, whose sample value is 4.
        voice.Time = 0.003f;

        Assert.Equal(3, voice.TimeSamples);
        Assert.Equal([4f, 5f], Render(mixer, Mono, 2));
    }

    [Fact]
    public void ChangingTheClipStopsTheVoice()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 1f));

        voice.Clip = Clip(1000, 1, 2f, 2f);

        Assert.False(voice.IsPlaying);
        // The new clip must not start by itself, so the output is 0 and not 2.
        Assert.Equal([0f], Render(mixer, Mono, 1));
    }

    [Fact]
    public void ADisposedVoiceIsNoLongerMixed()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 1f, 1f));

        voice.Dispose();

        Assert.Equal(0, mixer.VoiceCount);
        Assert.Equal([0f, 0f], Render(mixer, Mono, 2));
    }

    /// <summary>
    /// Mono is copied to both stereo channels, and stereo is averaged to mono: (0.2 + 0.4) / 2 =
    /// 0.3. Otherwise channels map by index; surplus clip channels are dropped and surplus output
    /// channels stay silent.
    /// </summary>
    public static TheoryData<int, int, float[], float[]> ChannelMixes => new()
    {
        // clip channels, output channels, clip frames, expected output
        { 1, 2, [0.1f, 0.2f], [0.1f, 0.1f, 0.2f, 0.2f] },
        { 2, 1, [0.2f, 0.4f, -0.2f, 0.6f], [0.3f, 0.2f] },
        { 2, 2, [0.1f, 0.2f, 0.3f, 0.4f], [0.1f, 0.2f, 0.3f, 0.4f] },
        { 3, 2, [0.1f, 0.2f, 0.9f], [0.1f, 0.2f] },
        { 2, 4, [0.1f, 0.2f], [0.1f, 0.2f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(ChannelMixes))]
    public void ChannelsAreMappedToTheOutput(int clipChannels, int outputChannels, float[] clip, float[] expected)
    {
        var mixer = new AudioMixer();
        Play(mixer, Clip(1000, clipChannels, clip));

        var output = Render(mixer, new AudioFormat(1000, outputChannels), expected.Length / outputChannels);

        Assert.Equal(expected, output, new FloatTolerance(1e-6f));
    }

    [Theory]
    [InlineData(22050, 48000, 1000.0)]
    [InlineData(48000, 22050, 440.0)]
    [InlineData(8000, 44100, 300.0)]
    public void ResamplingASineKeepsItsFrequencyAndShape(int clipRate, int outputRate, double hertz)
    {
        // One second of sound, so the number of waves in the clip equals its frequency in hertz.
        var sine = new float[clipRate];
        for (var i = 0; i < sine.Length; i++)
            sine[i] = (float)Math.Sin(2 * Math.PI * hertz * i / clipRate);
        var mixer = new AudioMixer();
        Play(mixer, Clip(clipRate, 1, sine));

        // Stops two frames short of one second, before the clip runs out.
        var output = Render(mixer, new AudioFormat(outputRate, 1), outputRate - 2);

        var rising = 0;
        for (var i = 1; i < output.Length; i++)
        {
            // Counts upward zero crossings, one per wave. The wave that starts at sample 0 has no
            // negative value before it and is not counted, which is why the range below reaches
            // under the nominal frequency.
            if (output[i - 1] < 0 && output[i] >= 0)
                rising++;
        }

        Assert.InRange(rising, hertz - 2, hertz + 1);
        // The last clip frame has no successor to blend with; compare before it.
        var worst = output.Take(outputRate * 9 / 10).Select((s, i) => Math.Abs(s - Math.Sin(2 * Math.PI * hertz * i / outputRate))).Max();
        // Linear blending between neighbouring frames would err by about (2π * 1000 / 22050)² / 8
        // = 0.01 in the coarsest row, so 0.03 leaves some room yet still catches a drift in phase.
        Assert.True(worst < 0.03, $"largest deviation from the ideal sine: {worst}");
    }

    [Fact]
    public void PitchTwoPlaysEveryOtherFrame()
    {
        var mixer = new AudioMixer();
        var voice = Play(mixer, Clip(1000, 1, 0f, 1f, 2f, 3f, 4f, 5f));
        voice.Pitch = 2f;

        // The position moves by 2 per output frame: 0, 2, 4, then 6, which is past the last frame
        // and ends playback.
        Assert.Equal([0f, 2f, 4f, 0f], Render(mixer, Mono, 4));
        Assert.False(voice.IsPlaying);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;

        /// <summary>
        /// Values that count as equal within the tolerance must share a hash code, and a constant
        /// is the simple way to guarantee that.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
