using Kiln.Audio;
using Kiln.Desktop.Audio;
using Kiln.Desktop.Tests.Audio;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Player.Tests;

/// <summary>The recorder on SDL's recording device, with SDL's disk driver reading a known input file.</summary>
public class AudioRecordDiskTests
{
    [Fact]
    public void AShortRequestRecordsOneSecondOfTheInputFile()
    {
        using var disk = new DiskAudioDriver();
        // Two seconds of a slow ramp at the common device rates; the recording resamples it to 8000 Hz.
        DiskAudioDriver.WriteFloats(disk.InputFile, [.. Enumerable.Range(0, 96000).Select(i => 0.01f + i * 1e-5f)]);
        using var host = new HeadlessHost();
        using var microphone = new Sdl3Microphone();
        Microphone.Device = microphone;
        new GameObject("Boot").AddComponent<AudioManager>();

        Assert.True(AudioRecord.Begin(0.2f));
        // The recorder ends the device once it holds a second; the frames run until it has.
        Assert.True(DiskAudioDriver.WaitFor(() =>
        {
            host.Step(1f / 60f);
            return !microphone.IsRecording(null);
        }), "the recording did not stop by itself");
        var clip = AudioRecord.End()!;

        Assert.Equal(("AC", 8000, 1), (clip.Name, clip.Samples, clip.Channels));
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        // The ramp rises through the recording (the resampler ripples, so the halves are compared).
        Assert.True(samples[4000..].Average() > samples[..4000].Average());
        Assert.All(samples[100..], s => Assert.InRange(s, 0.005f, 1.01f));
    }
}
