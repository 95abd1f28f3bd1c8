using Kiln.Engine.Platform;
using static SDL.SDL3;

namespace Kiln.Desktop.Services;

/// <summary>
/// Opens links in the system's browser or mail program. Only http, https and mailto links are
/// handed to the system: a script-supplied file or custom-scheme URL could start programs.
/// </summary>
public static class SdlUrlOpener
{
    private static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && AllowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase);

    /// <summary>Asks the system to open the link; false (with a log line) when it is refused or fails.</summary>
    public static bool Open(string url, Action<string>? log = null)
    {
        log ??= Log.Warning;
        if (!IsAllowed(url))
        {
            log($"Failed to open URL '{url}': only http, https and mailto links are opened.");
            return false;
        }
        if (!SDL_OpenURL(url))
        {
            log($"Failed to open URL '{url}': {SDL_GetError()}.");
            return false;
        }
        return true;
    }
}
