using BenchmarkDotNet.Attributes;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Kiln.Bench.Audio;

/// <summary>
/// One second of 48 kHz stereo output from 64 playing players, rendered in blocks of 1,024 frames: 64 looping
/// <see cref="AudioSource"/> components at volume 0.5 mixed by the platform's <see cref="AudioMixer"/>, against
/// NAudio 2.2.1's <c>MixingSampleProvider</c> over 64 looping sources of the same samples, each through a
/// <c>VolumeSampleProvider</c> at 0.5. All clips are 2 s of 48 kHz stereo noise, as NAudio's mixer takes inputs of
/// its own format only. Ratio: NAudio's time over Kiln's.
/// </summary>
[MemoryDiagnoser]
public class PlayersVsNAudioBench
{
    private const int Players = 64;
    private const int Rate = 48000;
    private const int BlockFrames = 1024;
    private readonly float[] block = new float[BlockFrames * 2];
    private HeadlessHost host = null!;
    private AudioMixer mixer = null!;
    private MixingSampleProvider naudio = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        mixer = host.Platform.AudioMixer;
        var random = new Random(7);
        var format = WaveFormat.CreateIeeeFloatWaveFormat(Rate, 2);
        naudio = new MixingSampleProvider(format);
        for (var p = 0; p < Players; p++)
        {
            var samples = new float[Rate * 2 * 2];
            for (var i = 0; i < samples.Length; i++)
                samples[i] = (float)(random.NextDouble() * 2 - 1);
            var clip = AudioClip.Create($"voice{p}", Rate * 2, 2, Rate);
            clip.SetData(samples, 0);
            var source = new GameObject($"player{p}").AddComponent<AudioSource>();
            source.clip = clip;
            source.loop = true;
            source.volume = 0.5f;
            source.Play();
            naudio.AddMixerInput(new VolumeSampleProvider(new LoopingSamples(samples, format)) { Volume = 0.5f });
        }
        host.Step(1f / 60f);
        if (mixer.VoiceCount != Players)
            throw new InvalidOperationException($"Failed to set up the benchmark 'players': {mixer.VoiceCount} voices play, not {Players}.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "NAudio MixingSampleProvider, 64 inputs, 1 s")]
    public float NAudioMix()
    {
        for (var start = 0; start < Rate; start += BlockFrames)
        {
            var frames = Math.Min(BlockFrames, Rate - start);
            naudio.Read(block, 0, frames * 2);
        }
        return block[0];
    }

    [Benchmark(Description = "Kiln mixer, 64 playing AudioSources, 1 s")]
    public float KilnMix()
    {
        for (var start = 0; start < Rate; start += BlockFrames)
        {
            var frames = Math.Min(BlockFrames, Rate - start);
            mixer.Render(block.AsSpan(0, frames * 2), AudioFormat.Stereo48k);
        }
        return block[0];
    }

    /// <summary>Endless samples from an array, as a looping clip plays.</summary>
    private sealed class LoopingSamples(float[] samples, WaveFormat format) : ISampleProvider
    {
        private int position;

        public WaveFormat WaveFormat => format;

        public int Read(float[] buffer, int offset, int count)
        {
            var written = 0;
            while (written < count)
            {
                var run = Math.Min(count - written, samples.Length - position);
                Array.Copy(samples, position, buffer, offset + written, run);
                written += run;
                position = (position + run) % samples.Length;
            }
            return count;
        }
    }
}
