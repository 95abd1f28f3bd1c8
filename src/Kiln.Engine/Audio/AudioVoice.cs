using Kiln.Engine.Assets;

namespace Kiln.Engine.Audio;

/// <summary>
/// One playing clip of the mixer: clip, volume, pitch, loop, pause and position. The main thread changes it;
/// the device's thread takes a snapshot per block and writes the advanced position back. Both sides hold the
/// voice's lock only to copy a few fields. A change of clip, position or play state from the main thread
/// discards the position of a block that was in flight.
/// </summary>
public sealed class AudioVoice : IDisposable
{
    private readonly AudioMixer mixer;
    private readonly Lock gate = new();
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private bool loop;
    private bool playing;
    private bool paused;
    private double position;
    private int generation;

    internal AudioVoice(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>The clip to play. Changing it stops the voice.</summary>
    public AudioClip? Clip
    {
        get { lock (gate) return clip; }
        set
        {
            lock (gate)
            {
                if (ReferenceEquals(clip, value))
                    return;
                clip = value;
                ResetLocked();
            }
        }
    }

    /// <summary>Gain from 0 to 1.</summary>
    public float Volume
    {
        get { lock (gate) return volume; }
        set { lock (gate) volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed factor; 1 is the clip's own rate, 0 holds the position.</summary>
    public float Pitch
    {
        get { lock (gate) return pitch; }
        set { lock (gate) pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f; }
    }

    public bool Loop
    {
        get { lock (gate) return loop; }
        set { lock (gate) loop = value; }
    }

    /// <summary>Playing and not paused. Turns false by itself when a clip that does not loop ends.</summary>
    public bool IsPlaying
    {
        get { lock (gate) return playing && !paused; }
    }

    public bool IsPaused
    {
        get { lock (gate) return playing && paused; }
    }

    /// <summary>Playback position in frames of the clip.</summary>
    public int TimeSamples
    {
        get { lock (gate) return (int)position; }
        set { lock (gate) SeekLocked(value); }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get
        {
            lock (gate)
                return clip is null ? 0f : (float)(position / clip.Frequency);
        }
        set
        {
            lock (gate)
            {
                if (clip is not null)
                    SeekLocked(value * (double)clip.Frequency);
            }
        }
    }

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        lock (gate)
        {
            ResetLocked();
            playing = clip is not null;
        }
    }

    public void Pause()
    {
        lock (gate) paused = true;
    }

    /// <summary>Continues a paused voice where it stopped.</summary>
    public void Resume()
    {
        lock (gate) paused = false;
    }

    /// <summary>Stops and rewinds to the start.</summary>
    public void Stop()
    {
        lock (gate) ResetLocked();
    }

    /// <summary>Removes the voice from its mixer.</summary>
    public void Dispose() => mixer.Remove(this);

    internal bool TryTake(out VoiceSnapshot snapshot)
    {
        lock (gate)
        {
            if (!playing || paused || clip is null)
            {
                snapshot = default;
                return false;
            }
            snapshot = new VoiceSnapshot(clip, volume, pitch, loop, position, generation);
            return true;
        }
    }

    internal void Advance(int snapshotGeneration, double newPosition, bool ended)
    {
        lock (gate)
        {
            if (snapshotGeneration != generation)
                return;
            if (ended)
                ResetLocked();
            else
                position = newPosition;
        }
    }

    private void ResetLocked()
    {
        playing = false;
        paused = false;
        position = 0;
        generation++;
    }

    private void SeekLocked(double frames)
    {
        var length = clip?.Samples ?? 0;
        position = double.IsFinite(frames) ? Math.Clamp(frames, 0, length) : 0;
        generation++;
    }
}
