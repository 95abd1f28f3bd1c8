/*
 * Holds the state behind Application as plain properties. Configure copies the paths, platform,
 * editor flag and probe folders from the options, and their private setters keep them fixed
 * between calls to it. The remaining properties can be changed while the game runs.
 */
using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>The application state of one engine world, shown by <see cref="Application"/>.</summary>
internal sealed class ApplicationService
{
    public string DataPath { get; private set; } = string.Empty;

    public string PersistentDataPath { get; private set; } = string.Empty;

    public string StreamingAssetsPath { get; private set; } = string.Empty;

    /// <summary>
    /// Detected here so that the platform has a value before Configure replaces it.
    /// </summary>
    public RuntimePlatform Platform { get; private set; } = EngineOptions.DetectPlatform();

    public bool IsEditor { get; private set; }

    public bool IsFocused { get; set; } = true;

    public bool RunInBackground { get; set; }

    public bool DeveloperConsoleVisible { get; set; }

    public int TargetFrameRate { get; set; }

    public bool IsQuitRequested { get; set; }

    public string NetworkFolder { get; private set; } = NetworkProbe.LinuxInterfaces;

    public string PowerSupplyFolder { get; private set; } = BatteryProbe.LinuxSupplies;

    public void Configure(EngineOptions options)
    {
        DataPath = options.DataPath;
        PersistentDataPath = options.PersistentDataPath;
        StreamingAssetsPath = options.StreamingAssetsPath;
        Platform = options.Platform;
        IsEditor = options.IsEditor;
        IsFocused = true;
        NetworkFolder = options.NetworkFolder;
        PowerSupplyFolder = options.PowerSupplyFolder;
        // From here on, resets what a running game can change, so that configuring again drops an
        // earlier quit request or frame rate target.
        RunInBackground = false;
        DeveloperConsoleVisible = false;
        TargetFrameRate = 0;
        IsQuitRequested = false;
    }
}
