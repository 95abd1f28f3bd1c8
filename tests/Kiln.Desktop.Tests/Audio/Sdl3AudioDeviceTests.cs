/*
 * Plays known clips through the SDL audio device and checks what comes out, using the disk driver
 * for exact samples and a driver name that does not exist for the fallback. Voices are set playing
 * on a mixer first, then the device is opened with the mixer's Render as its source and pulls from
 * it on its own thread, so the tests poll with a time limit. The driver hint must be set before
 * the device opens.
 */
using Kiln.Desktop.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Platform;

namespace Kiln.Desktop.Tests.Audio;

[Collection(SdlAudioCollection.Name)]
public class Sdl3AudioDeviceTests
{
    [Fact]
    public void TheOutputFileHoldsTheMixedSamples()
    {
        using var disk = new DiskAudioDriver();
        const int frames = 4800;
        var left = Enumerable.Range(0, frames).Select(i => 0.1f + i * 1e-5f).ToArray();
        var mixer = new AudioMixer { ListenerVolume = 0.5f };
        var stereo = mixer.CreateVoice();
        // The right channel is the negated left, so swapped or merged channels would give
        // different sums.
        stereo.Clip = Clip(2, left.SelectMany(l => new[] { l, -l }).ToArray());
        var mono = mixer.CreateVoice();
        mono.Clip = Clip(1, Enumerable.Repeat(0.2f, frames).ToArray());
        stereo.Play();
        mono.Play();

        using (var device = new Sdl3AudioDevice())
        {
            device.Open(AudioFormat.Stereo48k, mixer.Render);
            Assert.Equal("disk", device.Driver);
            // The using block closes the device before the output file is read below.
            Assert.True(DiskAudioDriver.WaitFor(() => !stereo.IsPlaying), "the clip did not finish playing");
        }

        var written = DiskAudioDriver.ReadFloats(disk.OutputFile);
        // No mixed sample is zero: the left starts at (0.1 + 0.2) * 0.5 = 0.15 and the right falls
        // from 0.05 to about 0.026, so the first non-zero value marks the start, which must be an
        // even index in interleaved stereo.
        var start = Array.FindIndex(written, s => s != 0f);
        Assert.True(start >= 0 && start % 2 == 0, $"mixed samples start at {start}");
        Assert.True(written.Length - start >= frames * 2, "the output file is shorter than the clip");
        for (var i = 0; i < frames; i++)
        {
            Assert.Equal((left[i] + 0.2f) * 0.5f, written[start + 2 * i], 1e-6f);
            Assert.Equal((-left[i] + 0.2f) * 0.5f, written[start + 2 * i + 1], 1e-6f);
        }
        Assert.All(written.Skip(start + frames * 2), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void AnOutputThatCannotOpenFallsBackToTheDummyDriver()
    {
        using var disk = new DiskAudioDriver();
        // Must follow the constructor above, which selects the disk driver.
        DiskAudioDriver.SetDriver("no-such-driver");
        var log = new StringWriter();
        LogCallback capture = (message, _, type) =>
        {
            if (type == LogType.Warning)
            {
                log.WriteLine(message);
            }
        };
        Log.MessageReceived += capture;
        try
        {
            using var device = new Sdl3AudioDevice();
            var mixer = new AudioMixer();
            var voice = mixer.CreateVoice();
            voice.Clip = Clip(1, new float[48000]);
            voice.Play();

            device.Open(AudioFormat.Stereo48k, mixer.Render);

            Assert.Equal("dummy", device.Driver);
            Assert.True(DiskAudioDriver.WaitFor(() => voice.TimeSamples > 0), "the dummy driver pulled no samples");
        }
        finally
        {
            // The event is static, so the handler would outlive this test if it stayed subscribed.
            Log.MessageReceived -= capture;
        }
        var line = Assert.Single(log.ToString().Split(Environment.NewLine), l => l.StartsWith("Failed to open audio output 'no-such-driver': ", StringComparison.Ordinal));
        Assert.EndsWith("(falling back to the \"dummy\" driver).", line);
    }

    private static AudioClip Clip(int channels, float[] samples)
    {
        var clip = AudioClip.Create("clip", samples.Length / channels, channels, 48000);
        clip.SetData(samples, 0);
        return clip;
    }
}
