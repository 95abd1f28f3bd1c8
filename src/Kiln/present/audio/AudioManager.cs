using System.Globalization;
using Kiln.Asset;
using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Audio;

/// <summary>
/// Plays music, sounds and voices on three channels and lends pooled audio sources to the players. Owns the
/// listener and one persistent music and voice player; each sound gets a player that removes itself.
/// </summary>
[LuaClass]
public class AudioManager : ScriptBehaviour
{
    private const int ChannelCount = 3;

    /// <summary>How long a player without a clip lives, in seconds.</summary>
    private const float SilentLife = 1f;

    private readonly float[] volumes = [1f, 1f, 1f];
    private readonly bool[] enableds = [true, true, true];
    private readonly Queue<AudioSource> sourceQueue = new();
    private readonly List<AudioClr> clrList = [];

    public static AudioManager? Instance => SingletonSlot<AudioManager>.Current;

    public AudioListener? listener { get; private set; }

    public AudioClr? musicClr { get; private set; }

    public AudioClr? voiceClr { get; private set; }

    /// <summary>Every live player, in the order they were created.</summary>
    [LuaHidden]
    public IReadOnlyList<AudioClr> Players => clrList;

    /// <summary>Sources free for reuse, oldest first.</summary>
    [LuaHidden]
    public int FreeSourceCount => sourceQueue.Count;

    public static void SetEnabled(AudioType type, bool enabled)
    {
        if (Instance is not { } manager)
            return;
        manager.enableds[Channel(type, "switch")] = enabled;
        manager.UpdateSetting();
    }

    public static void SetVolume(AudioType type, float volume)
    {
        if (Instance is not { } manager)
            return;
        manager.volumes[Channel(type, "set the volume of")] = float.IsNaN(volume) ? 0f : Math.Clamp(volume, 0f, 1f);
        manager.UpdateSetting();
    }

    public static bool GetEnabled(AudioType type)
    {
        var index = Channel(type, "read the switch of");
        return Instance?.enableds[index] ?? true;
    }

    public static float GetVolume(AudioType type)
    {
        var index = Channel(type, "read the volume of");
        return Instance?.volumes[index] ?? 1f;
    }

    /// <summary>The music player plays the cached clip of <paramref name="id"/>, looping, in place of the music before.</summary>
    public static void PlayMusic(int id) => Instance?.musicClr?.PlayPath(GetMusicGOPath(id), true);

    /// <summary>The voice player plays <paramref name="clip"/> once, in place of the voice before.</summary>
    public static void PlayVoice(AudioClip? clip) => Instance?.voiceClr?.PlayClip(clip, false);

    /// <summary>Plays the cached sound of <paramref name="id"/> once on a player of its own.</summary>
    public static void PlayTempSound(int id) => PlayClip(AudioType.Sound, CacheManager.GetAudioClip(GetSoundGOPath(id)));

    /// <summary>Plays <paramref name="clip"/> once on a new player of the channel, removed after the clip's length (1 s without a clip).</summary>
    public static void PlayClip(AudioType type, AudioClip? clip)
    {
        Channel(type, "play on");
        if (Instance is not { } manager)
            return;
        var player = AudioClr.Create(manager.gameObject, type);
        player.PlayClip(clip, false);
        var length = player.length;
        player.DestroyDelay(length > 0 ? length : SilentLife);
    }

    public static string GetMusicABPath(int id) => "audio/music/" + Id(id) + ".ubos";

    public static string GetMusicGOPath(int id) => GetMusicABPath(id) + "/" + Id(id);

    public static string GetSoundABPath(int id) => "audio/sound/" + Id(id) + ".ubos";

    public static string GetSoundGOPath(int id) => GetSoundABPath(id) + "/" + Id(id);

    /// <summary>The oldest free source, or a new one that does not play by itself, set to the channel's volume and switch.</summary>
    [LuaHidden]
    public AudioSource GetSource(AudioType type)
    {
        var index = Channel(type, "lend a source of");
        AudioSource? source = null;
        while (source is null && sourceQueue.Count > 0)
        {
            var free = sourceQueue.Dequeue();
            if (!free.IsDestroyed)
                source = free;
        }
        source ??= gameObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.volume = volumes[index];
        source.enabled = enableds[index];
        return source;
    }

    /// <summary>Takes a source back: it stops, loses its clip and waits at the end of the queue.</summary>
    [LuaHidden]
    public void FreeSource(AudioSource? source)
    {
        if (source is null || source.IsDestroyed)
            return;
        source.Stop();
        source.clip = null;
        sourceQueue.Enqueue(source);
    }

    [LuaHidden]
    public void AddClr(AudioClr clr) => clrList.Add(clr);

    [LuaHidden]
    public void DelClr(AudioClr clr) => clrList.Remove(clr);

    /// <summary>Gives every player its channel's volume and switch, in creation order.</summary>
    [LuaHidden]
    public void UpdateSetting()
    {
        // A player's switch may destroy nothing, but a script may; walk a copy.
        foreach (var clr in clrList.ToArray())
        {
            if (clr.IsDestroyed)
                continue;
            var index = (int)clr.type;
            clr.volume = volumes[index];
            clr.enable = enableds[index];
        }
    }

    protected override void Awake()
    {
        SingletonSlot<AudioManager>.Claim(this);
        listener = EngineHelper.CreateSingleComponent<AudioListener>(gameObject);
        musicClr = AudioClr.Create(gameObject, AudioType.Music);
        voiceClr = AudioClr.Create(gameObject, AudioType.Voice);
    }

    protected override void OnDestroy()
    {
        SingletonSlot<AudioManager>.Release(this);
        EngineObject.Destroy(listener);
        EngineObject.Destroy(musicClr);
        EngineObject.Destroy(voiceClr);
        listener = null;
        musicClr = voiceClr = null;
        sourceQueue.Clear();
        clrList.Clear();
    }

    /// <summary>The channel's index; a value outside the enumeration is the caller's error.</summary>
    internal static int Channel(AudioType type, string operation)
    {
        var index = (int)type;
        if (index is < 0 or >= ChannelCount)
            throw new ArgumentOutOfRangeException(nameof(type), index, $"Failed to {operation} 'audio channel {index}': there are only the channels 0 (music), 1 (sound) and 2 (voice).");
        return index;
    }

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);
}
