namespace Kiln.Engine.Platform;

/// <summary>The graphics facts one engine world's render device reported, shown by <see cref="SystemInfo"/>.</summary>
internal sealed class DeviceFacts
{
    public string GraphicsDeviceName { get; set; } = "Null Device";

    public string GraphicsDeviceVendor { get; set; } = string.Empty;

    public string GraphicsDeviceVersion { get; set; } = string.Empty;

    public int GraphicsMemorySize { get; set; }
}
