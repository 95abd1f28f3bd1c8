using Kiln.Net;
using Kiln.Util;

namespace Kiln.Base;

/// <summary>Substitutes named variables, written "[name]", into URLs and opens URLs outside the application.</summary>
public sealed class URLHelper : Singleton<URLHelper>
{
    private static readonly string[] OpenableSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps];

    /// <summary>Variable names and their values, in the order they were first set.</summary>
    public Dictionary<string, string> Vars { get; } = [];

    /// <summary>Hands a checked http or https URL to the system; set by the host.</summary>
    internal static Action<string>? SystemOpener { get; set; }

    public void Set(string varKey, string varVal) => Vars[varKey] = varVal;

    public void UnSet(string varKey) => Vars.Remove(varKey);

    public void ClearVars() => Vars.Clear();

    /// <summary>The URL with every "[name]" replaced by the percent-escaped value of that variable.</summary>
    public string Mix(string url)
    {
        var mixed = url;
        foreach (var (name, value) in Vars)
        {
            mixed = mixed.Replace($"[{name}]", StringUtil.URIEscape(value), StringComparison.Ordinal);
        }

        return mixed;
    }

    /// <summary>
    /// Mixes the URL, logs it and asks the system to open it. Only absolute http and https URLs are opened:
    /// a file or custom-scheme URL built from script or server text could start programs.
    /// </summary>
    public void Open(string url)
    {
        var mixed = Mix(url);
        NetLog.Info(mixed);
        if (!Uri.TryCreate(mixed, UriKind.Absolute, out var uri) || !OpenableSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            NetLog.Error($"Failed to open URL '{mixed}': only http and https URLs are opened.");
            return;
        }

        if (SystemOpener is not { } opener)
        {
            NetLog.Error($"Failed to open URL '{mixed}': no system opener is set.");
            return;
        }

        opener(uri.AbsoluteUri);
    }
}
