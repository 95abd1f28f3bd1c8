namespace Kiln.Util;

/// <summary>Path strings with "/" as separator. <see cref="ToSame"/> is the one place that turns "\" into "/".</summary>
public static class PathUtil
{
    public static string ToSame(string fullName) => fullName.Replace('\\', '/');

    /// <summary>The text after the last "/", or the whole text.</summary>
    public static string BaseName(string path)
    {
        var same = ToSame(path);
        return same[(same.LastIndexOf('/') + 1)..];
    }

    /// <summary>The base name without its last "." and what follows.</summary>
    public static string FirstName(string path) => FirstName(path, ".");

    /// <summary>The base name cut before the last occurrence of <paramref name="flag"/>.</summary>
    public static string FirstName(string path, string flag)
    {
        var name = BaseName(path);
        var cut = name.LastIndexOf(flag, StringComparison.Ordinal);
        return cut < 0 ? name : name[..cut];
    }

    /// <summary>The text of the base name after its last ".", or the whole base name.</summary>
    public static string LastName(string path)
    {
        var name = BaseName(path);
        return name[(name.LastIndexOf('.') + 1)..];
    }

    /// <summary>The whole normalised path cut before its last "."; a "." in a folder name counts too.</summary>
    public static string DirAndFirstName(string path)
    {
        var same = ToSame(path);
        var dot = same.LastIndexOf('.');
        return dot < 0 ? same : same[..dot];
    }

    /// <summary>Removes the last component <paramref name="deep"/> times; empty once no "/" is left to cut at.</summary>
    public static string DirName(string path, int deep)
    {
        var same = ToSame(path);
        for (var i = 0; i < deep; i++)
        {
            var slash = same.LastIndexOf('/');
            if (slash < 0)
            {
                return string.Empty;
            }
            same = same[..slash];
        }
        return same;
    }

    /// <summary>Removes the first component and the "/" after it <paramref name="deep"/> times, while a "/" is left.</summary>
    public static string ReDirName(string path, int deep)
    {
        var same = ToSame(path);
        for (var i = 0; i < deep; i++)
        {
            var slash = same.IndexOf('/');
            if (slash < 0)
            {
                break;
            }
            same = same[(slash + 1)..];
        }
        return same;
    }

    /// <summary>The first <paramref name="deep"/> components joined with "/"; "\" is not normalised here.</summary>
    public static string HeadDirName(string path, int deep)
    {
        var pieces = path.Split('/', deep + 1);
        var kept = pieces.Length == deep + 1 ? pieces.Length - 1 : pieces.Length;
        return string.Join('/', pieces, 0, kept);
    }

    /// <summary>
    /// The path inside a URI: after "file://" for file URIs (keeping the "/" of an absolute path, dropping it
    /// before a drive letter), after "://" for other schemes, otherwise the text itself.
    /// </summary>
    public static string URIToPath(string uri)
    {
        var same = ToSame(uri);
        var file = same.IndexOf("file:///", StringComparison.Ordinal);
        if (file >= 0)
        {
            var path = same[(file + "file://".Length)..];
            return HasDriveLetter(path) ? path[1..] : path;
        }
        var scheme = same.IndexOf("://", StringComparison.Ordinal);
        return scheme >= 0 ? same[(scheme + "://".Length)..] : same;
    }

    // "/C:/x" or "/C:" after the scheme of a file URI.
    private static bool HasDriveLetter(string path) =>
        path.Length >= 3 && char.IsAsciiLetter(path[1]) && path[2] == ':' && (path.Length == 3 || path[3] == '/');
}
