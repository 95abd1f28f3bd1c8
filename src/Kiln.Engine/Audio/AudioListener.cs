using Kiln.Engine.Loop;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Audio;

/// <summary>The ear of the scene. Its static <see cref="volume"/> is the master gain of the running world's mixer.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master gain from 0 to 1, applied to every voice; 1 when no world runs.</summary>
    public static float volume
    {
        get => EngineWorld.Current?.Platform.AudioMixer.ListenerVolume ?? 1f;
        set
        {
            var mixer = EngineWorld.Current?.Platform.AudioMixer;
            if (mixer != null)
                mixer.ListenerVolume = System.Math.Clamp(value, 0f, 1f);
        }
    }
}
