using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace GameCore;

/// <summary>
/// Voice messages for scripts: record, upload for a file id, download and play by id (cached on disk) and
/// speech to text, over a voice engine polled every frame so that every callback runs on the main thread.
/// Each request keeps its own callback; the <c>LastFile*</c> values follow the latest request.
/// </summary>
[LuaClass(MarkedOnly = true)]
public partial class GCV : ScriptBehaviour
{
    [LuaMember] public const int MODE_MESSAGE = 1;
    [LuaMember] public const int MODE_TRANSLATION = 2;

    public const int KeyTimeout = 6000;
    public const int FileTimeout = 60000;
    public const int TextTimeout = 6000;

    /// <summary>Makes the engine of a component at its first <see cref="Init"/>; the desktop's, on the service at KILN_VOICE_URL, by default.</summary>
    public static Func<GCV, IVoiceEngine> CreateEngine { get; set; } = DefaultEngine;

    private readonly List<Upload> uploads = [];
    private readonly List<Transcription> transcriptions = [];
    private readonly HashSet<string> downloads = new(StringComparer.Ordinal);
    private IVoiceEngine? voiceEngine;
    private KeyState key;
    private string lastFileID = string.Empty;
    private float lastFileSec;
    private string lastFileText = string.Empty;
    private long requests;
    private long latestUpload;
    private long latestTranscription;
    private string? wantedPlay;

    [LuaMember]
    public static GCV? Instance { get; private set; }

    [LuaMember]
    public static string LastFileID => Instance?.lastFileID ?? string.Empty;

    [LuaMember]
    public static float LastFileSec => Instance?.lastFileSec ?? 0f;

    [LuaMember]
    public static string LastFileText => Instance?.lastFileText ?? string.Empty;

    /// <summary>The recording in progress: "recording.dat" in the voice folder.</summary>
    public static string tmpRecordFile => BaseConfig.VoicePath + "/recording.dat";

    /// <summary>True once the engine granted the message key.</summary>
    public bool hasKey => key == KeyState.Granted;

    public IVoiceEngine? Engine => voiceEngine;

    /// <summary>Where a downloaded message is cached: the voice folder and the MD5 of its id.</summary>
    public static string CachePath(string fileID) => BaseConfig.VoicePath + "/" + StringUtil.GetMD5HashCode(fileID) + ".dat";

    [LuaMember]
    public static void Init(string appID, string appKey, string openID) => Live(nameof(Init)).InitEngine(appID, appKey, openID);

    [LuaMember]
    public static void SetMode(int mode) => Instance?.voiceEngine?.SetMode(mode);

    [LuaMember]
    public static bool StartRecord() => Instance?.StartRecording() ?? false;

    [LuaMember]
    public static void StopRecord(Action<string, float>? onUploadOK) => Instance?.StopRecording(onUploadOK);

    [LuaMember]
    public static void StopRecordAndToText(Action? onUploadAndToTextOK) =>
        StopRecord((fileID, _) => RecordToText(fileID, (_, _) => onUploadAndToTextOK?.Invoke()));

    [LuaMember]
    public static void CancelRecord() => Instance?.CancelRecording();

    [LuaMember]
    public static void PlayRecord(string fileID) => Instance?.Play(fileID);

    [LuaMember]
    public static void StopPlayRecord() => Instance?.StopPlaying();

    [LuaMember]
    public static bool RecordToText(string fileID, Action<string, string>? onTranslateOK) => Instance?.Transcribe(fileID, onTranslateOK) ?? false;

    [LuaMember]
    public static void UnAction() => Instance?.ForgetCallbacks();

    [LuaMember]
    public static int GetMicLevel() => Instance?.voiceEngine?.GetMicLevel() ?? 0;

    [LuaMember]
    public static int GetSpeakerLevel() => Instance?.voiceEngine?.GetSpeakerLevel() ?? 0;

    [LuaMember]
    public static void SetMicVolume(int v) => Instance?.voiceEngine?.SetMicVolume(v);

    [LuaMember]
    public static void SetSpeakerVolume(int v) => Instance?.voiceEngine?.SetSpeakerVolume(v);

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void Update() => voiceEngine?.Poll();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            voiceEngine?.Pause();
        else
            voiceEngine?.Resume();
    }

    protected override void OnDestroy()
    {
        ForgetCallbacks();
        voiceEngine?.Dispose();
        voiceEngine = null;
        if (Instance == this)
            Instance = null;
    }

    private static GCV Live(string operation) =>
        Instance ?? throw new InvalidOperationException("Failed to call 'GCV." + operation + "': no voice component runs.");

    /// <summary>The desktop's engine on the service at KILN_VOICE_URL.</summary>
    public static IVoiceEngine DefaultEngine(GCV owner) => new DesktopVoiceEngine(owner.gameObject, EngineEnvironment.VoiceUrl);

    private enum KeyState
    {
        None,
        Pending,
        Granted,
        Refused,
    }

    /// <summary>An upload in flight: its own file, its request number and its callback.</summary>
    private sealed class Upload(string file, long request, Action<string, float>? callback)
    {
        public string File { get; } = file;

        public long Request { get; } = request;

        public Action<string, float>? Callback { get; set; } = callback;
    }

    /// <summary>A transcription in flight: its file id, its request number and its callback.</summary>
    private sealed class Transcription(string fileID, long request, Action<string, string>? callback)
    {
        public string FileID { get; } = fileID;

        public long Request { get; } = request;

        public Action<string, string>? Callback { get; set; } = callback;
    }
}
