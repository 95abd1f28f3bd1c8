using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>
/// The running application: its folders, its platform, focus, background running and quitting. A view of the
/// running world's <see cref="ApplicationService"/>.
/// </summary>
public static class Application
{
    /// <summary>The game folder's "Assets" folder, as the host gives it.</summary>
    public static string dataPath => S.DataPath;

    /// <summary>The writable per-user data folder.</summary>
    public static string persistentDataPath => S.PersistentDataPath;

    /// <summary>The read-only packaged files; may be a "file://" URL.</summary>
    public static string streamingAssetsPath => S.StreamingAssetsPath;

    public static RuntimePlatform platform => S.Platform;

    /// <summary>True when the game runs as the engine's editor (scripts from source).</summary>
    public static bool isEditor => S.IsEditor;

    public static bool isFocused
    {
        get => S.IsFocused;
        internal set => S.IsFocused = value;
    }

    /// <summary>Whether the game keeps running while its window is in the background.</summary>
    public static bool runInBackground
    {
        get => S.RunInBackground;
        set => S.RunInBackground = value;
    }

    public static bool developerConsoleVisible
    {
        get => S.DeveloperConsoleVisible;
        set => S.DeveloperConsoleVisible = value;
    }

    /// <summary>Frames per second the host loop aims at; 0 or less means the host's default.</summary>
    public static int targetFrameRate
    {
        get => S.TargetFrameRate;
        set => S.TargetFrameRate = value;
    }

    /// <summary>True once <see cref="Quit"/> was called; the host stops after the current frame.</summary>
    public static bool isQuitRequested => S.IsQuitRequested;

    /// <summary>How the device reaches the internet, read at each call.</summary>
    public static NetworkReachability internetReachability => OperatingSystem.IsLinux() || S.NetworkFolder != NetworkProbe.LinuxInterfaces
        ? NetworkProbe.Read(S.NetworkFolder)
        : System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    internal static string powerSupplyFolder => S.PowerSupplyFolder;

    private static ApplicationService S => EngineServices.Current.Application;

    /// <summary>Opens a web or mail link in the system's programs; false when the platform refuses or fails.</summary>
    public static bool OpenURL(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return EngineWorld.Current?.Platform.OpenUrl(url) ?? false;
    }

    /// <summary>Asks the host to stop after this frame; every live script first gets its quit notice.</summary>
    public static void Quit() => S.IsQuitRequested = true;
}
