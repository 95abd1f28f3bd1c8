namespace Kiln.Load;

/// <summary>
/// The checks that keep loads inside their folders: a relative path of plain segments joined by "/", no "\", ":",
/// NUL, "." or ".." segment; URL escaping of each segment for the content server.
/// </summary>
internal static class LoadPaths
{
    public static bool IsSafe(string? path)
    {
        if (string.IsNullOrEmpty(path) || path[0] == '/' || path.IndexOfAny(['\\', ':', '\0']) >= 0)
        {
            return false;
        }
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Each segment URI-escaped, the "/" between them kept.</summary>
    public static string EscapeSegments(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The full name of <paramref name="relative"/> under <paramref name="folder"/>; none when it would lie outside.</summary>
    public static string? Under(string folder, string relative)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }
        var root = Path.GetFullPath(folder).TrimEnd('/', Path.DirectorySeparatorChar);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
