using Kiln.Base;
using Kiln.Engine.Assets;
using Kiln.Engine.Audio;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Util;

namespace Kiln.Audio;

/// <summary>
/// Records the first microphone into a clip of at most <see cref="RECORD_SEC"/> seconds at
/// <see cref="RECORD_FREQUENCY"/> Hz, and converts clips to and from the voice byte format.
/// </summary>
[LuaClass(MarkedOnly = true)]
public class AudioRecord : ScriptBehaviour
{
    [LuaMember] public const int RECORD_SEC = 20;
    [LuaMember] public const int RECORD_FREQUENCY = 8000;

    /// <summary>Called every frame; holds the recording step while recording.</summary>
    public Action? onUpdate;

    private readonly List<float> recordBuff = [];
    private readonly Action recordStep;
    private AudioClip? recordAC;
    private string? recordDevice;
    private bool recording;
    private bool stop = true;
    private float time;

    public AudioRecord()
    {
        recordStep = RecordStep;
    }

    [LuaMember]
    public static AudioRecord? Instance => SingletonSlot<AudioRecord>.Current;

    [LuaMember]
    public static bool IsRecording() => Instance?.recording ?? false;

    /// <summary>Starts recording for <paramref name="seconds"/> (1 to 20); false when there is no free microphone or a recording runs.</summary>
    [LuaMember]
    public static bool Begin(float seconds) => Live().BeginRecording(seconds);

    /// <summary>Ends the recording and gives its clip "AC"; none when there is no recorder.</summary>
    [LuaMember]
    public static AudioClip? End() => Instance?.EndRecording();

    [LuaMember]
    public static byte[] AudioClipToBytes(AudioClip clip) => VoiceFormat.Encode(clip);

    [LuaMember]
    public static AudioClip BytesToAudioClip(byte[] bytes, float gain) => VoiceFormat.Decode(bytes, gain);

    /// <summary>The samples of the last recording.</summary>
    public IReadOnlyList<float> RecordedSamples => recordBuff;

    protected override void Awake() => SingletonSlot<AudioRecord>.ClaimIfFree(this);

    protected override void Update() => onUpdate?.Invoke();

    protected override void OnDestroy()
    {
        if (recording && recordDevice is not null)
            Microphone.End(recordDevice);
        DropClip();
        onUpdate = null;
        SingletonSlot<AudioRecord>.Release(this);
    }

    /// <summary>The live recorder, added on first use to the audio manager's object (or to an object of its own).</summary>
    private static AudioRecord Live()
    {
        if (Instance is { IsDestroyed: false } live)
            return live;
        var host = AudioManager.Instance?.gameObject;
        if (host is null)
        {
            host = new GameObject(nameof(AudioRecord));
            EngineObject.DontDestroyOnLoad(host);
        }
        var recorder = host.AddComponent<AudioRecord>();
        SingletonSlot<AudioRecord>.Claim(recorder);
        return recorder;
    }

    private bool BeginRecording(float seconds)
    {
        var devices = Microphone.Devices;
        if (devices.Length == 0 || Microphone.IsRecording(devices[0]) || recording)
            return false;
        time = float.IsNaN(seconds) ? 1f : Math.Clamp(seconds, 1f, RECORD_SEC);
        recordBuff.Clear();
        recordDevice = devices[0];
        recordAC = Microphone.Start(recordDevice, false, RECORD_SEC, RECORD_FREQUENCY);
        if (recordAC is null)
        {
            recordDevice = null;
            return false;
        }
        recording = true;
        stop = false;
        onUpdate += recordStep;
        DebugUtil.Log("AudioRecord Begin");
        return true;
    }

    private AudioClip EndRecording()
    {
        recording = false;
        if (!stop)
            CacheSamples();
        stop = true;
        time = 0;
        onUpdate -= recordStep;
        recordDevice = null;
        var clip = AudioClip.Create("AC", recordBuff.Count, 1, RECORD_FREQUENCY, false);
        clip.SetData(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(recordBuff), 0);
        DebugUtil.Log("AudioRecord End " + recordBuff.Count);
        return clip;
    }

    private void RecordStep()
    {
        if (recording && !stop && Microphone.GetPosition(recordDevice) >= Wanted)
        {
            CacheSamples();
            stop = true;
        }
    }

    private int Wanted => (int)(time * RECORD_FREQUENCY);

    /// <summary>
    /// Moves what the microphone recorded, up to the requested length, into the buffer and ends the device. A
    /// device that stopped by itself because its clip filled keeps its position, so its samples are kept too.
    /// </summary>
    private void CacheSamples()
    {
        if (recordAC is null)
            return;
        var count = Math.Min(Math.Min(Microphone.GetPosition(recordDevice), Wanted), recordAC.Samples);
        Microphone.End(recordDevice);
        if (count > 0)
        {
            var samples = new float[count];
            recordAC.GetData(samples, 0);
            recordBuff.AddRange(samples);
        }
        DropClip();
    }

    private void DropClip() => recordAC = null;
}
