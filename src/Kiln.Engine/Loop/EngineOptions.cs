using System.Runtime.InteropServices;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>What a host tells a new engine world: its folders, its platform and its first scene.</summary>
public sealed class EngineOptions
{
    public string DataPath { get; init; } = string.Empty;

    public string PersistentDataPath { get; init; } = string.Empty;

    public string StreamingAssetsPath { get; init; } = string.Empty;

    public RuntimePlatform Platform { get; init; } = DetectPlatform();

    public bool IsEditor { get; init; }

    /// <summary>The network-interface folder the reachability is read from (Linux sysfs layout).</summary>
    public string NetworkFolder { get; init; } = NetworkProbe.LinuxInterfaces;

    /// <summary>The power-supply folder the battery charge is read from (Linux sysfs layout).</summary>
    public string PowerSupplyFolder { get; init; } = BatteryProbe.LinuxSupplies;

    /// <summary>Name of the scene that is active when the world starts.</summary>
    public string SceneName { get; init; } = "Main";

    /// <summary>How long one script call may run and how much memory the scripts' VM may hold.</summary>
    public LuaLimits ScriptLimits { get; init; } = EngineEnvironment.ScriptLimits;

    internal static RuntimePlatform DetectPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? RuntimePlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? RuntimePlatform.MacOS
        : RuntimePlatform.Linux;
}
