using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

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

    public static string graphicsDeviceName { get; private set; } = "Null Device";

    public static string graphicsDeviceVendor { get; private set; } = string.Empty;

    public static string graphicsDeviceVersion { get; private set; } = string.Empty;

    /// <summary>Called by a render device once it is open.</summary>
    public static void SetGraphicsDevice(string name, string vendor, string version)
    {
        graphicsDeviceName = name;
        graphicsDeviceVendor = vendor;
        graphicsDeviceVersion = version;
    }

    internal static void Reset() => SetGraphicsDevice("Null Device", string.Empty, string.Empty);

    private static string ComputeUniqueIdentifier()
    {
        var seed = Environment.MachineName + "/" + Environment.UserName;
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(seed)))[..40];
    }
}
