/*
 * Tests the audio component as game code uses it, on the fresh headless host that the base class
 * creates for each test. Host.Step moves game time and with it playback, while Mix pulls samples
 * straight from the platform's mixer to check levels. Together they show that play state, volume,
 * enabling and destruction of the component reach the mixer voice behind it.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Tests.Audio;

public class AudioSourceTests : EngineTest
{
    /// <summary>
    /// A constant level makes any sample of the mix comparable with one number, whatever the
    /// conversion from 8000 Hz to the output rate does to positions.
    /// </summary>
    private static AudioClip Tone(float seconds, float level = 0.5f)
    {
        var clip = AudioClip.Create("tone", (int)(seconds * 8000), 1, 8000);
        var samples = new float[clip.Samples];
        Array.Fill(samples, level);
        clip.SetData(samples, 0);
        return clip;
    }

    private AudioSource Source(AudioClip clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return source;
    }

    private float[] Mix(int frames)
    {
        // Two values per frame for stereo, so index 10 in the tests is the first channel of frame
        // 5.
        var output = new float[frames * 2];
        Host.Platform.AudioMixer.Render(output, Kiln.Engine.Audio.AudioFormat.Stereo48k);
        return output;
    }

    [Fact]
    public void PlayAdvancesWithTimeAndEndsWithTheClip()
    {
        var source = Source(Tone(0.5f));
        source.Play();
        Assert.True(source.isPlaying);
        Host.Step(0.25f);
        Assert.InRange(source.time, 0.2f, 0.3f);
        // 0.25 + 0.5 = 0.75 s is past the 0.5 s clip, so playback has ended.
        Host.Step(0.5f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnPauseGoesOn()
    {
        var source = Source(Tone(2));
        source.Play();
        Host.Step(0.25f);
        source.Pause();
        var held = source.time;
        Host.Step(0.5f);
        // Exact equality is intended: a paused source must not move at all.
        Assert.Equal(held, source.time);
        Assert.False(source.isPlaying);
        source.UnPause();
        Host.Step(0.25f);
        Assert.True(source.time > held);
    }

    [Fact]
    public void VolumeMuteAndListenerVolumeScaleTheMixedSamples()
    {
        var source = Source(Tone(2, 0.5f), loop: true);
        source.Play();
        // The factors multiply: 0.5 from the clip, then 0.25 with the source at half volume, 0.125
        // with the listener halved too, and 0 when muted.
        Assert.Equal(0.5f, Mix(64)[10], 3);
        source.volume = 0.5f;
        Assert.Equal(0.25f, Mix(64)[10], 3);
        AudioListener.volume = 0.5f;
        Assert.Equal(0.125f, Mix(64)[10], 3);
        source.mute = true;
        Assert.Equal(0f, Mix(64)[10], 3);
    }

    [Fact]
    public void DisablingPausesAndEnablingResumesWhileDestroyGivesTheVoiceBack()
    {
        var source = Source(Tone(2), loop: true);
        source.Play();
        Host.Step(0.1f);
        source.enabled = false;
        Assert.False(source.isPlaying);
        source.enabled = true;
        Assert.True(source.isPlaying);
        Assert.Equal(1, Host.Platform.AudioMixer.VoiceCount);
        // Disabling kept the voice, as the count of 1 shows; destroying the object must remove it
        // from the mixer at once.
        EngineObject.DestroyImmediate(source.gameObject);
        Assert.Equal(0, Host.Platform.AudioMixer.VoiceCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenFirstEnabledAndPlayOnAnInactiveObjectDoesNothing()
    {
        var go = new GameObject("auto");
        // The object is inactive before the component is added, so clip and playOnAwake can be set
        // before it is first enabled.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = Tone(1);
        source.playOnAwake = true;
        // Has no effect while the object is inactive; the later start comes from activation.
        source.Play();
        Assert.False(source.isPlaying);
        go.SetActive(true);
        Assert.True(source.isPlaying);
    }
}
