using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>
/// Plays its clip as a sound effect when its object is clicked: through the audio manager's sound channel when
/// the manager is live, else through an audio source of its own.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class ClickSound : ScriptBehaviour, IPointerClickHandler
{
    /// <summary>For the scripts; the component does not read it.</summary>
    [LuaMember] public static float globalVolume = 1f;

    /// <summary>For the scripts; the component does not read it.</summary>
    [LuaMember] public static bool globalEnabled = true;

    [SerializeField] private AudioClip? clip;
    private AudioSource? source;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clip is null)
        {
            return;
        }
        if (AudioManager.Instance is not null)
        {
            AudioManager.PlayClip(AudioType.Sound, clip);
            return;
        }
        source ??= gameObject.AddComponent<AudioSource>();
        source.clip = clip;
        source.Play();
    }

    protected override void OnDestroy() => clip = null;
}
