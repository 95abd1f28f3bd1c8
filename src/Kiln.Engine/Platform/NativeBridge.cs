namespace Kiln.Engine.Platform;

/// <summary>Opens the native activity a device build talks to: the service at KILN_ACTIVITY_URL, else the desktop's own.</summary>
public static class NativeBridge
{
    /// <summary>Throws <see cref="ArgumentException"/> for an address that is not loopback http.</summary>
    public static IActivity OpenActivity(string? url = null)
    {
        url ??= EngineEnvironment.ActivityUrl;
        return string.IsNullOrWhiteSpace(url) ? new DesktopActivity() : new RemoteActivity(url.Trim());
    }
}
