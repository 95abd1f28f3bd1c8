using System.Net;

namespace Kiln.Engine.Platform;

/// <summary>Addresses of stand-in services, which may only be on this machine.</summary>
public static class LoopbackUrl
{
    /// <summary>The base address as an absolute URI ending in "/"; throws for anything but http on a loopback host.</summary>
    public static Uri Require(string url, string service)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp)
            throw new ArgumentException("Failed to open " + service + " '" + url + "': it is not an http address.");
        var loopback = uri.IsLoopback && (uri.Host == "localhost" || IPAddress.TryParse(uri.Host.Trim('[', ']'), out _));
        if (!loopback)
            throw new ArgumentException("Failed to open " + service + " '" + url + "': only a loopback address (127.0.0.1, ::1, localhost) is allowed.");
        var text = uri.GetLeftPart(UriPartial.Path);
        return new Uri(text.EndsWith('/') ? text : text + "/");
    }
}
