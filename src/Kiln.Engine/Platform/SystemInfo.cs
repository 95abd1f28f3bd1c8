using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>Facts about the device. The graphics fields are set by the host's render device.</summary>
public static class SystemInfo
{
    private static readonly Lazy<string> UniqueIdentifier = new(ComputeUniqueIdentifier);

    public static string deviceModel => RuntimeInformation.OSArchitecture + " " + RuntimeInformation.OSDescription;

    public static string deviceName => Environment.MachineName;

    /// <summary>A stable hexadecimal identifier of this machine and user.</summary>
    public static string deviceUniqueIdentifier => UniqueIdentifier.Value;

    public static string operatingSystem => RuntimeInformation.OSDescription;

    public static int processorCount => Environment.ProcessorCount;

    /// <summary>Memory available to the process, in megabytes.</summary>
    public static int systemMemorySize => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Memory of the graphics device in megabytes, 0 when the device does not tell.</summary>
    public static int graphicsMemorySize => S.GraphicsMemorySize;

    /// <summary>Battery charge from 0 to 1 (1 on mains); read at each call.</summary>
    public static float batteryLevel => BatteryProbe.ReadPercent(Application.powerSupplyFolder) / 100f;

    public static string graphicsDeviceName => S.GraphicsDeviceName;

    public static string graphicsDeviceVendor => S.GraphicsDeviceVendor;

    public static string graphicsDeviceVersion => S.GraphicsDeviceVersion;

    /// <summary>Whether the current render device can run image effects (it makes render targets); probed once per device.</summary>
    public static bool supportsImageEffects => Rendering.ImageEffectSupport.Of(Rendering.Graphics.device);

    /// <summary>Called by a render device once it is open.</summary>
    public static void SetGraphicsDevice(string name, string vendor, string version)
    {
        S.GraphicsDeviceName = name;
        S.GraphicsDeviceVendor = vendor;
        S.GraphicsDeviceVersion = version;
    }

    /// <summary>Called by a render device that can tell its memory size.</summary>
    public static void SetGraphicsMemory(int megabytes) => S.GraphicsMemorySize = Math.Max(0, megabytes);

    private static DeviceFacts S => EngineServices.Current.SystemInfo;

    private static string ComputeUniqueIdentifier()
    {
        var seed = Environment.MachineName + "/" + Environment.UserName;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed)))[..40];
    }
}
