/*
 * Tests a simulated microphone whose input is fed in as sample arrays and whose clock is moved by
 * Step. Feed queues samples for a named device, Start begins recording into a clip, and each Step
 * writes as many samples as the elapsed time holds at the recording rate. The tests then read the
 * clip back and check its content, the write position and whether the device is still recording.
 */
using Kiln.Engine.Audio;

namespace Kiln.Engine.Tests.Audio;

public class HeadlessMicrophoneTests
{
    /// <summary>
    /// Rising values identify each sample, so lost, repeated or misplaced ones show up.
    /// </summary>
    private static float[] Ramp(int count, float from = 0f) =>
        Enumerable.Range(0, count).Select(i => from + i / 1000f).ToArray();

    private static float[] Read(Kiln.Engine.Assets.AudioClip clip)
    {
        // One value per sample is enough because the clips here are mono.
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        return samples;
    }

    [Fact]
    public void RecordsTheFedSamplesAsTimeAdvances()
    {
        var microphone = new HeadlessMicrophone("Built-in", "Headset");
        microphone.Feed("Built-in", Ramp(150));

        // A null name selects the first device, which is why the checks by the name Built-in and
        // by null see the same recording.
        var clip = microphone.Start(null, loop: false, lengthSeconds: 1, frequency: 100);
        microphone.Step(0.25);
        // 0.25 s at 100 Hz is 25 samples; the next 0.5 s brings the position to 75, half of the
        // 150 samples fed.
        var quarter = microphone.GetPosition("Built-in");
        microphone.Step(0.5);

        Assert.NotNull(clip);
        Assert.Equal((1, 100, 100), (clip.Channels, clip.Frequency, clip.Samples));
        Assert.Equal(25, quarter);
        Assert.Equal(75, microphone.GetPosition(null));
        Assert.True(microphone.IsRecording("Built-in"));
        Assert.False(microphone.IsRecording("Headset"));
        Assert.Equal(Ramp(75), Read(clip)[..75]);
    }

    [Fact]
    public void AGivenClipIsRecordedFromItsStartAtItsRateForEachRecording()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        var clip = Kiln.Engine.Assets.AudioClip.Create("mine", 20, 1, 10);
        microphone.Feed("Built-in", Ramp(15));
        Assert.Same(clip, microphone.Start(null, loop: false, clip));
        // The device is already recording, so a second Start is refused even with the same clip.
        Assert.Null(microphone.Start(null, loop: false, clip));
        // 1.5 s at the clip's 10 Hz uses up exactly the 15 samples fed, leaving none for the next
        // recording.
        microphone.Step(1.5);
        microphone.End(null);

        microphone.Feed("Built-in", Ramp(5, 1f));
        Assert.Same(clip, microphone.Start(null, loop: false, clip));
        microphone.Step(0.5);

        Assert.Equal(5, microphone.GetPosition(null));
        // The second recording starts at sample 0 and overwrites 5 samples; samples 5 to 14 still
        // hold the first recording.
        Assert.Equal([.. Ramp(5, 1f), .. Ramp(15)[5..]], Read(clip)[..15]);
    }

    [Fact]
    public void SilenceFollowsOnceTheFedSamplesRunOut()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        microphone.Feed("Built-in", [0.5f, 0.5f]);

        var clip = microphone.Start("Built-in", loop: false, lengthSeconds: 1, frequency: 10)!;
        microphone.Step(0.4);

        // 0.4 s at 10 Hz needs 4 samples but 2 were fed. The position still advances over the
        // silence.
        Assert.Equal([0.5f, 0.5f, 0f, 0f], Read(clip)[..4]);
        Assert.Equal(4, microphone.GetPosition("Built-in"));
    }

    [Fact]
    public void ARecordingThatDoesNotLoopStopsAtTheEndOfItsClip()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        microphone.Feed("Built-in", Ramp(30));
        var clip = microphone.Start(null, loop: false, lengthSeconds: 2, frequency: 10)!;

        microphone.Step(1.5);
        // 15 + 15 samples would pass the clip length of 20, so recording stops there. The position
        // then stays at 20, whereas End resets it to 0.
        microphone.Step(1.5);

        Assert.False(microphone.IsRecording(null));
        Assert.Equal(20, microphone.GetPosition(null));
        Assert.Equal(Ramp(20), Read(clip));
    }

    [Fact]
    public void ALoopingRecordingWrapsAndOverwritesTheStart()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        microphone.Feed("Built-in", Ramp(25));
        var clip = microphone.Start(null, loop: true, lengthSeconds: 2, frequency: 10)!;

        microphone.Step(2.5);

        Assert.True(microphone.IsRecording(null));
        Assert.Equal(5, microphone.GetPosition(null));
        // Samples 20 to 24 wrap onto the first 5 places, and samples 5 to 19 stay. The ramps add
        // an offset to i / 1000, which can round differently from the fed values, hence the
        // tolerance.
        Assert.Equal(Ramp(5, 0.020f).Concat(Ramp(15, 0.005f)), Read(clip), new Tolerance());
    }

    [Fact]
    public void EndStopsRecordingAndKeepsTheClip()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        microphone.Feed("Built-in", Ramp(10));
        var clip = microphone.Start(null, loop: false, lengthSeconds: 1, frequency: 10)!;
        microphone.Step(0.3);

        microphone.End(null);
        microphone.Step(0.5);

        Assert.False(microphone.IsRecording(null));
        Assert.Equal(0, microphone.GetPosition(null));
        // Three samples were written before End. The fourth stays 0 and not 0.003, because the
        // later step no longer records.
        Assert.Equal([0f, 0.001f, 0.002f, 0f], Read(clip)[..4]);
    }

    [Fact]
    public void UnknownOrBusyDevicesGiveNoClip()
    {
        var microphone = new HeadlessMicrophone("Built-in");
        Assert.NotNull(microphone.Start("Built-in", false, 1, 8000));

        Assert.Null(microphone.Start("Built-in", false, 1, 8000));
        Assert.Null(microphone.Start("Elsewhere", false, 1, 8000));
        // With no devices at all, null has no first device to fall back on.
        Assert.Null(new HeadlessMicrophone().Start(null, false, 1, 8000));
    }

    private sealed class Tolerance : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) < 1e-6f;

        public int GetHashCode(float obj) => 0;
    }
}
