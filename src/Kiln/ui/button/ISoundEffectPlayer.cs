using Kiln.Engine.Assets;

namespace Kiln.Audio;

/// <summary>Plays a clip as a sound effect; the audio manager implements it and makes itself <see cref="Current"/>.</summary>
public interface ISoundEffectPlayer
{
    /// <summary>The live player, or none until one registers.</summary>
    static ISoundEffectPlayer? Current { get; set; }

    void PlayClip(AudioClip clip);
}
