using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Audio;

/// <summary>
/// One player on a channel. It borrows a source from the manager at its first play, keeps it for its life and
/// returns it when destroyed. While the player is switched off a new clip waits and starts when it is switched on.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class AudioClr : ScriptBehaviour
{
    private AudioSource? source;
    private bool playEnabled = true;

    // A clip was set while the player or its source was off; it starts when the player is switched on.
    private bool pendingStart;

    [LuaMember]
    public AudioType type { get; private set; }

    /// <summary>The borrowed source; none before the first play.</summary>
    public AudioSource? Source => source;

    /// <summary>Adds a player of channel <paramref name="type"/> to <paramref name="go"/> and registers it with the manager.</summary>
    [LuaMember]
    public static AudioClr Create(GameObject go, AudioType type)
    {
        ArgumentNullException.ThrowIfNull(go);
        AudioManager.Channel(type, "create a player on");
        var clr = go.AddComponent<AudioClr>();
        clr.type = type;
        AudioManager.Instance?.AddClr(clr);
        return clr;
    }

    /// <summary>Playing allowed; switching off pauses, switching on resumes, or starts a clip that waited.</summary>
    [LuaMember]
    public bool enable
    {
        get => playEnabled;
        set
        {
            playEnabled = value;
            if (source is null || source.IsDestroyed)
                return;
            if (!value)
            {
                source.Pause();
                return;
            }
            source.enabled = true;
            if (pendingStart)
            {
                pendingStart = false;
                source.Play();
            }
            else
            {
                source.UnPause();
            }
        }
    }

    [LuaMember]
    public float volume
    {
        get => source?.volume ?? 1f;
        set
        {
            if (source is not null)
                source.volume = value;
        }
    }

    [LuaMember]
    public float length => source?.clip?.Length ?? 0f;

    [LuaMember]
    public AudioClip? clip => source?.clip;

    [LuaMember]
    public bool isPlaying => source?.isPlaying ?? false;

    /// <summary>Plays <paramref name="clip"/> on the borrowed source; nothing without a clip or a manager.</summary>
    [LuaMember]
    public void PlayClip(AudioClip? clip, bool loop)
    {
        if (clip is null || AudioManager.Instance is not { } manager)
            return;
        source ??= manager.GetSource(type);
        source.loop = loop;
        source.clip = clip;
        if (playEnabled && source.enabled)
        {
            pendingStart = false;
            source.Play();
            return;
        }
        pendingStart = true;
        if (type == AudioType.Music)
        {
            source.Play();
            source.Pause();
        }
    }

    /// <summary>Plays the clip the asset cache holds under <paramref name="path"/>; nothing when it holds none.</summary>
    [LuaMember]
    public void PlayPath(string path, bool loop) => PlayClip(CacheManager.GetAudioClip(path), loop);

    [LuaMember]
    public void Stop()
    {
        pendingStart = false;
        source?.Stop();
    }

    [LuaMember]
    public void Destroy() => EngineObject.Destroy(this);

    [LuaMember]
    public void DestroyDelay(float sec) => EngineObject.Destroy(this, sec);

    protected override void OnDestroy()
    {
        if (AudioManager.Instance is { } manager)
        {
            manager.DelClr(this);
            manager.FreeSource(source);
        }
        source = null;
        pendingStart = false;
    }
}
