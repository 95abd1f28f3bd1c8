/*
 * Drives one component through its life: creation fills the public fields, each frame refreshes
 * the battery when due and delivers native messages, and destruction gives up the shared instance.
 * The engine callbacks for creation, update and destruction are sealed and forward to virtual
 * methods, so AndroidHelper extends those and calls the base version first. Its set-up relies on
 * that order, because it replaces values the base has just read. Native operations do nothing, log
 * a warning or return an empty result here unless a subclass overrides them.
 */
using System.Globalization;
using Kiln.Base;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;

namespace GamePlatform;

/// <summary>
/// The platform helper: device facts gathered once at creation, the battery kept fresh, and the bridge to the
/// native side (clipboard, installer, restart, named native calls). The base needs no native code.
/// </summary>
public class BaseHelper : ScriptBehaviour
{
    public const float UpdateBatteryLevelInterval = 60.0f;
    public const string RECEIVE_SDK_JSON = "RECEIVE_SDK_JSON";
    public const string RECEIVE_SDK_MSG = "RECEIVE_SDK_MSG";

    public static BaseHelper? Instance => SingletonSlot<BaseHelper>.Current;

    public string DeviceID = string.Empty;
    public string IMSI = "000000000000000";
    public string Operator = string.Empty;
    public int SystemMemory;
    public int GraphicsMemory;
    public string OSVersion = string.Empty;
    public string Resolution = "1280*720";
    public string Model = string.Empty;
    public string Platform = "Unknown";
    public float BatteryLevel = 1f;
    public string AppID = "Unknown";
    public NetworkType NetType = NetworkType.NT_NONE;
    /// <summary>
    /// AndroidHelper replaces this once its getIMSI call succeeds, with 0 when no five-digit code
    /// can be read; if the call fails, the default stays.
    /// </summary>
    public int NetCode = 46000;
    /// <summary>
    /// A deadline on the realtimeSinceStartup scale, not a remaining duration: a refresh at 12.5
    /// sets 72.5.
    /// </summary>
    public float updateBatteryLevelTimeout;

    /// <summary><see cref="Model"/> up to its first space.</summary>
    public string Brand
    {
        get
        {
            // "Abc 12" gives "Abc"; a model without a space is returned whole, and one that starts
            // with a space gives an empty string.
            var space = Model.IndexOf(' ', StringComparison.Ordinal);
            return space < 0 ? Model : Model[..space];
        }
    }

    public int NetTypeInt => (int)NetType;

    public string NetTypeStr => NetTypeNames[(int)NetType];

    /// <summary>
    /// Indexed by the numeric value of NetworkType, so the order here must follow that enum; a
    /// value outside 0 to 5 makes NetTypeStr throw.
    /// </summary>
    private static readonly string[] NetTypeNames = ["NONE", "WWAN", "2G", "3G", "4G", "WIFI"];

    protected sealed override void Awake() => SetUp();

    /// <summary>
    /// Runs after Awake, so the logged values include what a subclass's SetUp has replaced.
    /// </summary>
    protected override void Start() =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DeviceID:{0} IMSI:{1} Model:{2} Operator:{3} OS:{4} SystemMemory:{5} GraphicsMemory:{6} Resolution:{7} NetType:{8} BatteryLevel:{9:F2}",
            DeviceID, IMSI, Model, Operator, OSVersion, SystemMemory, GraphicsMemory, Resolution, NetType, BatteryLevel));

    /// <summary>Set-up when the component is created: becomes <see cref="Instance"/> and reads the engine's device facts.</summary>
    protected virtual void SetUp()
    {
        SingletonSlot<BaseHelper>.Claim(this);
        Platform = PlatformName();
        DeviceID = SystemInfo.deviceUniqueIdentifier;
        Model = SystemInfo.deviceModel;
        SystemMemory = SystemInfo.systemMemorySize;
        GraphicsMemory = SystemInfo.graphicsMemorySize;
        OSVersion = SystemInfo.operatingSystem;
        Resolution = ScreenSize();
        // Reachability only tells carrier from local network, so any carrier link starts as 4G;
        // AndroidHelper asks for the network type only when it finds 4G here, and may lower it to
        // 2G or 3G.
        NetType = Application.internetReachability switch
        {
            NetworkReachability.ReachableViaCarrierDataNetwork => NetworkType.NT_4G,
            NetworkReachability.ReachableViaLocalAreaNetwork => NetworkType.NT_WIFI,
            _ => NetworkType.NT_NONE,
        };
    }

    protected sealed override void Update()
    {
        if (Time.realtimeSinceStartup > updateBatteryLevelTimeout)
            UpdateBatteryLevel();
        DeliverNativeMessages();
    }

    /// <summary>Hands the native side's messages to the event hub; the base has no native side.</summary>
    protected virtual void DeliverNativeMessages()
    {
    }

    /// <summary>
    /// Overrides must call this, or the deadline stays in the past and Update refreshes on every
    /// frame. AndroidHelper calls it before reading, so a failed read also waits the full interval.
    /// </summary>
    public virtual void UpdateBatteryLevel() => updateBatteryLevelTimeout = Time.realtimeSinceStartup + UpdateBatteryLevelInterval;

    /// <summary>Clean-up when the component is destroyed.</summary>
    protected virtual void CleanUp()
    {
        SingletonSlot<BaseHelper>.Release(this);
    }

    protected sealed override void OnDestroy() => CleanUp();

    public virtual void Install(string file) => Log.Warning("Unsupper Install " + file);

    public virtual void ReStart() => Log.Warning("Unsupper ReStart!");

    public virtual void CopyTextToClipboard(string text)
    {
    }

    public virtual string GetTextFromClipboard() => string.Empty;

    protected override void OnApplicationQuit() => Log.Info(GetType().Name + " OnApplicationQuit");

    protected override void OnApplicationFocus(bool focus)
    {
    }

    public virtual void AndroidVoidCall(string method, IReadOnlyList<string> args)
    {
    }

    /// <summary>
    /// Callers can't tell this 0 from a real answer of 0; AndroidHelper throws instead when it has
    /// no activity.
    /// </summary>
    public virtual int AndroidIntCall(string method, IReadOnlyList<string> args) => 0;

    public virtual string AndroidStringCall(string method, IReadOnlyList<string> args) => string.Empty;

    /// <summary>Entry point of the native side: raises "RECEIVE_SDK_JSON" with <paramref name="data"/>.</summary>
    public void ReceiveSDKJson(string data) => EventManager.Dispatch(RECEIVE_SDK_JSON, data);

    /// <summary>Entry point of the native side: raises "RECEIVE_SDK_MSG" with <paramref name="data"/>.</summary>
    public void ReceiveSDKMsg(string data) => EventManager.Dispatch(RECEIVE_SDK_MSG, data);

    internal static string ScreenSize() => Screen.width.ToString(CultureInfo.InvariantCulture) + "*" + Screen.height.ToString(CultureInfo.InvariantCulture);

    private static string PlatformName()
    {
        // Windows and macOS editors get fixed names. Android and iOS keep their plain names even
        // in the editor, while any other platform gets "Editor" appended there.
        if (Application.isEditor && Application.platform == RuntimePlatform.Windows)
            return "WindowsEditor";
        if (Application.isEditor && Application.platform == RuntimePlatform.MacOS)
            return "OSXEditor";
        return Application.platform switch
        {
            RuntimePlatform.Android => "Android",
            RuntimePlatform.IOS => "iOS",
            var other => Application.isEditor ? other + "Editor" : other.ToString(),
        };
    }
}
