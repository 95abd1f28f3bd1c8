using Kiln.Audio;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln;

/// <summary>Plays its clip as a sound effect, on the audio manager's sound channel, when its object is clicked.</summary>
[LuaClass(MarkedOnly = true)]
public class ClickSound : ScriptBehaviour, IPointerClickHandler
{
    /// <summary>For the scripts; the component does not read it.</summary>
    [LuaMember] public static float globalVolume = 1f;

    /// <summary>For the scripts; the component does not read it.</summary>
    [LuaMember] public static bool globalEnabled = true;

    [SerializeField] private AudioClip? clip;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (clip is not null)
        {
            AudioManager.PlayClip(AudioType.Sound, clip);
        }
    }

    protected override void OnDestroy() => clip = null;
}
