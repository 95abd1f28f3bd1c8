namespace Kiln.Engine.Audio;

/// <summary>
/// Mixes the playing voices into the output of an audio device. Voices are created and removed on the main
/// thread, which publishes a new voice array each time; <see cref="Render"/> runs on the device's thread,
/// reads the current array and allocates nothing.
/// </summary>
public sealed class AudioMixer
{
    private readonly Lock listLock = new();
    private AudioVoice[] voices = [];
    private float listenerVolume = 1f;

    /// <summary>Master gain applied to every voice, 0 to 1.</summary>
    public float ListenerVolume
    {
        get => Volatile.Read(ref listenerVolume);
        set => Volatile.Write(ref listenerVolume, Math.Clamp(value, 0f, 1f));
    }

    public int VoiceCount => Volatile.Read(ref voices).Length;

    public AudioVoice CreateVoice()
    {
        var voice = new AudioVoice(this);
        lock (listLock)
            Volatile.Write(ref voices, [.. voices, voice]);
        return voice;
    }

    internal void Remove(AudioVoice voice)
    {
        lock (listLock)
        {
            var index = Array.IndexOf(voices, voice);
            if (index < 0)
                return;
            var next = new AudioVoice[voices.Length - 1];
            voices.AsSpan(0, index).CopyTo(next);
            voices.AsSpan(index + 1).CopyTo(next.AsSpan(index));
            Volatile.Write(ref voices, next);
        }
    }

    /// <summary>Overwrites <paramref name="output"/> with the mix of all playing voices and advances their positions.</summary>
    public void Render(Span<float> output, AudioFormat format)
    {
        output.Clear();
        var current = Volatile.Read(ref voices);
        var listener = ListenerVolume;
        foreach (var voice in current)
        {
            if (!voice.TryTake(out var snapshot))
                continue;
            var clip = snapshot.Clip;
            var step = clip.Frequency * (double)snapshot.Pitch / format.SampleRate;
            var position = VoiceRenderer.Mix(clip.Data, clip.Channels, output, format.Channels,
                snapshot.Position, step, snapshot.Volume * listener, snapshot.Loop, out var ended);
            voice.Advance(snapshot.Generation, position, ended);
        }
    }
}
