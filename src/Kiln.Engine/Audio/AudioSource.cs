/*
 * Holds the playback settings in its own fields and mirrors them to a mixer voice, which Voice
 * creates on the first Play or position change. Setters called before that only store the value,
 * and Voice copies the stored values into the new voice. Disabling pauses a playing voice,
 * enabling resumes it, and destruction removes it from the mixer.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Audio;

/// <summary>
/// Plays a clip through the platform's mixer. The voice is made when the source is first enabled and given
/// back when it is destroyed; a disabled source is silent and keeps its position.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? clipAsset;
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private bool loopValue;
    private bool muteValue;

    /// <summary>Starts playing by itself when it is first enabled.</summary>
    public bool playOnAwake;

    private AudioVoice? voice;
    /// <summary>
    /// Set only when OnDisable paused a voice that was playing, so a source the caller had paused
    /// stays paused after being disabled and enabled again.
    /// </summary>
    private bool pausedByDisable;

    public AudioClip? clip
    {
        get => clipAsset;
        set
        {
            clipAsset = value;
            // A different clip stops and rewinds the voice; assigning the same instance leaves
            // playback alone.
            if (voice != null)
                voice.Clip = value;
        }
    }

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = System.Math.Clamp(value, 0f, 1f);
            ApplyGain();
        }
    }

    public float pitch
    {
        get => pitchValue;
        set
        {
            // Kept as given, while the voice limits its own copy: -1 reads back as -1 here but
            // plays as 0, which holds the position.
            pitchValue = value;
            if (voice != null)
                voice.Pitch = value;
        }
    }

    public bool loop
    {
        get => loopValue;
        set
        {
            loopValue = value;
            if (voice != null)
                voice.Loop = value;
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            ApplyGain();
        }
    }

    public bool isPlaying => voice?.IsPlaying ?? false;

    /// <summary>Playback position in seconds.</summary>
    [NotInDocument]
    public float time
    {
        get => voice?.Time ?? 0f;
        // Needs a running world when no voice exists yet. The voice turns seconds into frames and
        // clamps to the clip: 2 s at 44100 Hz is frame 88200. A later Play starts from 0 again.
        set => Voice().Time = value;
    }

    [NotInDocument]
    public int timeSamples
    {
        get => voice?.TimeSamples ?? 0;
        set => Voice().TimeSamples = value;
    }

    public void Play()
    {
        if (!isActiveAndEnabled)
            return;
        var v = Voice();
        v.Clip = clipAsset;
        v.Stop();
        v.Play();
    }

    public void Pause() => voice?.Pause();

    public void UnPause() => voice?.Resume();

    public void Stop() => voice?.Stop();

    protected override void OnEnable()
    {
        // The playOnAwake branch requires that no voice exists, so enabling the source again does
        // not restart its clip.
        if (pausedByDisable)
        {
            pausedByDisable = false;
            voice?.Resume();
        }
        else if (playOnAwake && voice == null)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        if (voice is { IsPlaying: true })
        {
            voice.Pause();
            pausedByDisable = true;
        }
    }

    protected override void OnDestroy()
    {
        voice?.Dispose();
        voice = null;
    }

    private AudioVoice Voice()
    {
        // One voice is reused until OnDestroy; creating it throws when no world is running.
        if (voice != null)
            return voice;
        var mixer = EngineWorld.Current?.Platform.AudioMixer
            ?? throw new InvalidOperationException("Failed to play '" + name + "': no engine world is running.");
        voice = mixer.CreateVoice();
        voice.Clip = clipAsset;
        voice.Pitch = pitchValue;
        voice.Loop = loopValue;
        ApplyGain();
        return voice;
    }

    private void ApplyGain()
    {
        // Muting sends gain 0 rather than pausing, so the position keeps advancing, and unmuting
        // restores the stored volume.
        if (voice != null)
            voice.Volume = muteValue ? 0f : volumeValue;
    }
}
