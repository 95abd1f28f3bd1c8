using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>The running application: its folders, its platform, focus, background running and quitting.</summary>
public static class Application
{
    /// <summary>The game folder's "Assets" folder, as the host gives it.</summary>
    public static string dataPath { get; private set; } = string.Empty;

    /// <summary>The writable per-user data folder.</summary>
    public static string persistentDataPath { get; private set; } = string.Empty;

    /// <summary>The read-only packaged files; may be a "file://" URL.</summary>
    public static string streamingAssetsPath { get; private set; } = string.Empty;

    public static RuntimePlatform platform { get; private set; } = EngineOptions.DetectPlatform();

    /// <summary>True when the game runs as the engine's editor (scripts from source).</summary>
    public static bool isEditor { get; private set; }

    public static bool isFocused { get; internal set; } = true;

    /// <summary>Whether the game keeps running while its window is in the background.</summary>
    public static bool runInBackground { get; set; }

    public static bool developerConsoleVisible { get; set; }

    /// <summary>Frames per second the host loop aims at; 0 or less means the host's default.</summary>
    public static int targetFrameRate { get; set; }

    /// <summary>True once <see cref="Quit"/> was called; the host stops after the current frame.</summary>
    public static bool isQuitRequested { get; private set; }

    /// <summary>How the device reaches the internet, read at each call.</summary>
    public static NetworkReachability internetReachability => OperatingSystem.IsLinux() || networkFolder != NetworkProbe.LinuxInterfaces
        ? NetworkProbe.Read(networkFolder)
        : System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    private static string networkFolder = NetworkProbe.LinuxInterfaces;

    internal static string powerSupplyFolder { get; private set; } = BatteryProbe.LinuxSupplies;

    /// <summary>Opens a web or mail link in the system's programs; false when the platform refuses or fails.</summary>
    public static bool OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return EngineWorld.Current?.Platform.OpenUrl(url) ?? false;
    }

    /// <summary>Asks the host to stop after this frame; every live script first gets its quit notice.</summary>
    public static void Quit() => isQuitRequested = true;

    internal static void Configure(EngineOptions options)
    {
        dataPath = options.DataPath;
        persistentDataPath = options.PersistentDataPath;
        streamingAssetsPath = options.StreamingAssetsPath;
        platform = options.Platform;
        isEditor = options.IsEditor;
        isFocused = true;
        networkFolder = options.NetworkFolder;
        powerSupplyFolder = options.PowerSupplyFolder;
        runInBackground = false;
        developerConsoleVisible = false;
        targetFrameRate = 0;
        isQuitRequested = false;
    }
}
