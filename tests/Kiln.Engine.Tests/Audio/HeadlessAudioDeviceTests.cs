/*
 * Tests the audio device that has no hardware and renders only as far as its time is stepped. Open
 * connects it to the mixer's Render method, Step then pulls the matching number of frames through
 * it, and Close ends that.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;

namespace Kiln.Engine.Tests.Audio;

public class HeadlessAudioDeviceTests
{
    [Fact]
    public void SteppingTimeAdvancesPlaybackUntilTheClipEnds()
    {
        var mixer = new AudioMixer();
        var device = new HeadlessAudioDevice();
        device.Open(new AudioFormat(48000, 2), mixer.Render);
        var voice = mixer.CreateVoice();
        // The clip is left silent, since the test looks at positions and not at samples.
        voice.Clip = AudioClip.Create("second", 22050, 1, 22050);
        voice.Play();

        for (var frame = 0; frame < 30; frame++)
            device.Step(1 / 60.0);
        var halfway = voice.Time;
        // 31 more steps make 61/60 s, just past the one-second clip. At 48000 / 60 = 800 frames a
        // step that is 48800 rendered frames, so rendering goes on after the clip has ended.
        for (var frame = 0; frame < 31; frame++)
            device.Step(1 / 60.0);

        Assert.Equal(0.5f, halfway, 0.001f);
        Assert.Equal(48000 * 61 / 60, device.RenderedFrames);
        Assert.False(voice.IsPlaying);
    }

    [Fact]
    public void AClosedDeviceRendersNothing()
    {
        var mixer = new AudioMixer();
        var device = new HeadlessAudioDevice();
        device.Open(new AudioFormat(48000, 2), mixer.Render);
        var voice = mixer.CreateVoice();
        voice.Clip = AudioClip.Create("second", 48000, 1, 48000);
        voice.Play();

        device.Close();
        device.Step(0.5);

        Assert.False(device.IsOpen);
        // Half a second was stepped after closing, yet the voice must still be at its start.
        Assert.Equal(0, voice.TimeSamples);
    }
}
