using Kiln.Desktop.Audio;
using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Tests.Audio;

[Collection(SdlAudioCollection.Name)]
public unsafe class Sdl3MicrophoneTests
{
    private const float RampStart = 0.01f;
    private const float RampStep = 1e-5f;

    [Fact]
    public void ARecordingReadsTheSamplesOfTheInputFile()
    {
        using var disk = new DiskAudioDriver();
        using var microphone = new Sdl3Microphone();
        var rate = RecordingFormat().freq;
        var ramp = Enumerable.Range(0, rate).Select(i => RampStart + i * RampStep).ToArray();
        DiskAudioDriver.WriteFloats(disk.InputFile, ramp);

        Assert.NotEmpty(microphone.DeviceNames);
        var clip = microphone.Start(null, loop: false, lengthSeconds: 1, frequency: rate);
        Assert.NotNull(clip);
        Assert.True(microphone.IsRecording(null));
        // The stream asks for floats, so SDL runs the device (and reads the file) in floats at its own rate.
        Assert.Equal((SDL_AudioFormat.SDL_AUDIO_F32LE, 1, rate), (RecordingFormat().format, RecordingFormat().channels, RecordingFormat().freq));
        Assert.True(DiskAudioDriver.WaitFor(() => microphone.GetPosition(null) >= rate / 4), "the position did not advance");
        microphone.End(null);

        var position = microphone.GetPosition(null);
        var recorded = new float[clip.Samples];
        clip.GetData(recorded, 0);
        Assert.Equal(0, position);
        Assert.False(microphone.IsRecording(null));
        // SDL may drop the first block that arrives before the stream is resumed; find where the ramp was joined.
        var offset = (int)Math.Round((recorded[0] - RampStart) / RampStep);
        Assert.InRange(offset, 0, 8192);
        for (var i = 0; i < rate / 4; i++)
            Assert.Equal(ramp[offset + i], recorded[i], 1e-6f);
    }

    [Fact]
    public void ARecordingAtAnotherRateIsResampledByTheStream()
    {
        using var disk = new DiskAudioDriver();
        using var microphone = new Sdl3Microphone();
        var deviceRate = RecordingFormat().freq;
        DiskAudioDriver.WriteFloats(disk.InputFile, Enumerable.Range(0, deviceRate).Select(i => RampStart + i * RampStep).ToArray());

        var clip = microphone.Start(null, loop: false, lengthSeconds: 1, frequency: 8000)!;
        Assert.True(DiskAudioDriver.WaitFor(() => microphone.GetPosition(null) >= 2000), "the position did not advance");
        microphone.End(null);

        var recorded = new float[1000];
        clip.GetData(recorded, 500);
        // A ramp stays a ramp, steeper by the rate ratio (SDL's filter ripples from sample to sample, so the mean slope is compared).
        var expectedStep = RampStep * deviceRate / 8000;
        Assert.Equal(expectedStep, (recorded[^1] - recorded[0]) / (recorded.Length - 1), expectedStep * 0.01f);
    }

    [Fact]
    public void AnUnknownDeviceGivesNoClip()
    {
        using var disk = new DiskAudioDriver();
        using var microphone = new Sdl3Microphone();

        Assert.Null(microphone.Start("no such microphone", false, 1, 8000));
        Assert.False(microphone.IsRecording("no such microphone"));
    }

    /// <summary>The format of the default recording device; recording at its rate needs no resampling.</summary>
    private static SDL_AudioSpec RecordingFormat()
    {
        SDL_AudioSpec format;
        int frames;
        Assert.True(SDL_GetAudioDeviceFormat(SDL_AUDIO_DEVICE_DEFAULT_RECORDING, &format, &frames), SDL_GetError());
        return format;
    }
}
