/*
 * Runs the recorder against a headless microphone put in place of the platform device. A test
 * queues ramp samples with Feed, calls Begin, lets Frames move the microphone and the components
 * on together, and compares the clip from End sample by sample. The recorder is a component which
 * the first Begin adds to the manager's object, so calls made earlier must cope with its absence.
 * Its clips are mono at 8000 Hz, which ties the frame counts to sample counts.
 */
using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;

namespace Kiln.Tests.Present.Audio;

/// <summary>Recording from the headless microphone, fed with a ramp so that every kept sample can be checked.</summary>
public class AudioRecordTests : AudioTest
{
    private const string Device = "mic";
    private readonly HeadlessMicrophone microphone = new(Device, "second");

    public AudioRecordTests()
    {
        // Microphone.Device is static, so each test sets up its own device here and inherits none
        // of the samples queued by the one before.
        Microphone.Device = microphone;
    }

    /// <summary>
    /// Repeats every 1000 samples, so sample 1999 is 0.999; data shifted by anything but a multiple
    /// of 1000 shows up as a mismatch.
    /// </summary>
    private static float Ramp(int i) => i % 1000 / 1000f;

    private void Feed(int samples) => microphone.Feed(Device, [.. Enumerable.Range(0, samples).Select(Ramp)]);

    /// <summary>A frame in which the microphone records first, then the components run.</summary>
    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            microphone.Step(Frame);
            Step();
        }
    }

    private static void AssertRamp(AudioClip clip, int count)
    {
        Assert.Equal(("AC", 1, 8000, count), (clip.Name, clip.Channels, clip.Frequency, clip.Samples));
        var samples = new float[count];
        clip.GetData(samples, 0);
        for (var i = 0; i < count; i++)
            Assert.Equal(Ramp(i), samples[i]);
    }

    [Fact]
    public void TheRecorderIsAddedOnFirstUseToTheManagersObject()
    {
        Assert.Null(AudioRecord.Instance);
        Assert.False(AudioRecord.IsRecording());
        Assert.Null(AudioRecord.End());

        Assert.True(AudioRecord.Begin(1));
        Assert.Same(Boot, AudioRecord.Instance!.gameObject);
        Assert.True(AudioRecord.IsRecording());
        AudioRecord.End();
        EngineObject.DestroyImmediate(AudioRecord.Instance);
        Assert.Null(AudioRecord.Instance);
    }

    [Fact]
    public void AShortRequestRecordsOneSecond()
    {
        using var log = new EngineLogCapture();
        // 30000 samples are 3.75 s of sound, so it is the one-second limit that ends the
        // recording, not a lack of input.
        Feed(30000);
        Assert.True(AudioRecord.Begin(0.2f));
        // 70 frames are about 1.17 s, a little past the limit.
        Frames(70);
        // The recording stopped by itself after one second, but its clip comes only from End.
        Assert.False(microphone.IsRecording(Device));
        Assert.True(AudioRecord.IsRecording());
        AssertRamp(AudioRecord.End()!, 8000);
        Assert.False(AudioRecord.IsRecording());
        Assert.Contains(log.Lines, l => l.Message.EndsWith(" AudioRecord Begin", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Message.EndsWith(" AudioRecord End 8000", StringComparison.Ordinal));
    }

    [Fact]
    public void ALongRequestRecordsTwentySecondsAndKeepsTheFullClip()
    {
        // The 60 s asked for are cut to 20 s, which is 160000 samples; the 170000 fed leave some
        // over.
        Feed(170000);
        Assert.True(AudioRecord.Begin(60));
        Frames(20 * 60 + 10);
        AssertRamp(AudioRecord.End()!, 160000);
    }

    [Fact]
    public void EndingEarlyKeepsWhatWasRecorded()
    {
        Feed(8000);
        Assert.True(AudioRecord.Begin(5));
        Frames(30);
        // Read before End, which stops the device. 30 frames are half a second, thus 4000 of the
        // 40000 samples asked for.
        var position = microphone.GetPosition(Device);
        Assert.Equal(4000, position);
        AssertRamp(AudioRecord.End()!, position);
        Assert.False(microphone.IsRecording(Device));

        // Without a new Begin, End gives the previous recording again.
        AssertRamp(AudioRecord.End()!, position);
    }

    [Fact]
    public void BeginIsRefusedWithoutAFreeMicrophone()
    {
        Assert.True(AudioRecord.Begin(1));
        Assert.False(AudioRecord.Begin(1));
        AudioRecord.End();

        // Here the device is busy through a direct Start, not through the recorder, and Begin must
        // refuse that as well.
        Microphone.Start(Device, false, 1, 8000);
        Assert.False(AudioRecord.Begin(1));
        Microphone.End(Device);
        Assert.True(AudioRecord.Begin(1));
        AudioRecord.End();

        // A microphone built with no names has no device to offer.
        Microphone.Device = new HeadlessMicrophone();
        Assert.False(AudioRecord.Begin(1));
        Assert.False(AudioRecord.IsRecording());
    }
}
