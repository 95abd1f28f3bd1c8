/*
 * Measures how much of a core the mixer needs for one second of output, with a memory copy of the
 * same volume as the yardstick. Setup fills the voices and the copy source with noise once, and
 * both benchmarks then write into the same block buffer in steps of 1024 frames. The voices are
 * never reset, so each Mix operation carries on from where the previous one stopped.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;

namespace Kiln.Bench.Audio;

/// <summary>
/// One second of 48 kHz stereo output mixed from 64 looping voices (a third mono at 22050 Hz, a third stereo
/// at 48000 Hz, a third mono at 44100 Hz), rendered in device-sized blocks, against a plain loop copying the
/// same number of samples.
/// </summary>
[Config(typeof(Config))]
[MemoryDiagnoser]
public class MixerBench
{
    private const int VoiceCount = 64;
    private const int BlockFrames = 1024;
    private static readonly AudioFormat Output = AudioFormat.Stereo48k;
    private readonly AudioMixer mixer = new();
    private readonly float[] block = new float[BlockFrames * Output.Channels];
    private readonly float[] source = new float[Output.SampleRate * Output.Channels];

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives every run the same samples.
        var random = new Random(7);
        for (var v = 0; v < VoiceCount; v++)
        {
            // Only the middle case matches the output format; the others differ in rate and
            // channel count. Over 64 voices the split is 22, 21 and 21.
            var (rate, channels) = (v % 3) switch
            {
                0 => (22050, 1),
                1 => (48000, 2),
                _ => (44100, 1),
            };
            // The length is in frames, so rate * 2 is two seconds at the clip's own rate; looping
            // keeps the voice sounding however many operations run.
            var clip = AudioClip.Create($"voice{v}", rate * 2, channels, rate);
            var samples = new float[clip.Samples * channels];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (float)(random.NextDouble() * 2 - 1);
            clip.SetData(samples, 0);
            var voice = mixer.CreateVoice();
            voice.Clip = clip;
            voice.Loop = true;
            voice.Volume = 0.5f;
            voice.Play();
        }
        for (var i = 0; i < source.Length; i++)
            source[i] = (float)(random.NextDouble() * 2 - 1);
    }

    [Benchmark(Baseline = true, Description = "copy loop, 64 x 1 s stereo")]
    public float CopyLoop()
    {
        // One second is 48000 frames: 46 full blocks and a last one of 896, which the Min below
        // works out.
        for (var start = 0; start < Output.SampleRate; start += BlockFrames)
        {
            var frames = Math.Min(BlockFrames, Output.SampleRate - start);
            var count = frames * Output.Channels;
            var from = start * Output.Channels;
            // Each voice overwrites the block instead of adding to it, so this measures copying
            // alone, with no summing.
            for (var v = 0; v < VoiceCount; v++)
            {
                for (var i = 0; i < count; i++)
                    block[i] = source[from + i];
            }
        }
        // Returning a sample gives the benchmark a result to consume, so the work is not removed
        // as dead code.
        return block[0];
    }

    [Benchmark(Description = "mixer, 64 voices, 1 s at 48 kHz stereo")]
    public float Mix()
    {
        for (var start = 0; start < Output.SampleRate; start += BlockFrames)
        {
            var frames = Math.Min(BlockFrames, Output.SampleRate - start);
            mixer.Render(block.AsSpan(0, frames * Output.Channels), Output);
        }
        return block[0];
    }

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new CoreShareColumn());
    }
}
