namespace Kiln.Load;

/// <summary>
/// The checks that keep loads inside their folders: a relative path of plain segments joined by "/", no "\", ":",
/// NUL, "." or ".." segment; URL escaping of each segment for the content server.
/// </summary>
internal static class LoadPaths
{
    /// <summary>The engine's rule for relative asset paths, which the built-in resources use too.</summary>
    public static bool IsSafe(string? path) => Kiln.Engine.Assets.AssetPaths.IsSafe(path);

    /// <summary>Each segment URI-escaped, the "/" between them kept.</summary>
    public static string EscapeSegments(string path) => string.Join('/', path.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The full name of a folder without its trailing separator; none for an empty name.</summary>
    public static string? Root(string folder) =>
        string.IsNullOrEmpty(folder) ? null : Path.GetFullPath(folder).TrimEnd('/', Path.DirectorySeparatorChar);

    /// <summary>The full name of <paramref name="relative"/> under the full folder name <paramref name="root"/>; none when it would lie outside.</summary>
    public static string? UnderRoot(string root, string relative)
    {
        // A safe relative path is already in normal form: joining it needs no resolving.
        if (Path.DirectorySeparatorChar == '/' && IsSafe(relative))
        {
            return string.Concat(root, "/", relative);
        }
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
