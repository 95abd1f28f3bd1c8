namespace Kiln.Engine.Loop;

/// <summary>
/// Full names with every link resolved, as the file system would follow them, and the test whether such a
/// name lies inside a folder. The part of a name that does not exist yet is taken as written.
/// </summary>
public static class LocalPath
{
    // As many links as the kernel follows before it gives up on a loop.
    private const int MaxLinks = 40;

    /// <summary>The full name of <paramref name="path"/> with links and "." and ".." resolved component by component.</summary>
    public static string Resolve(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var absolute = Path.IsPathRooted(path) ? path : Path.Combine(Directory.GetCurrentDirectory(), path);
        var root = Path.GetPathRoot(absolute)!;
        var pending = new Stack<string>();
        Push(pending, absolute[root.Length..]);
        var current = root;
        var links = 0;
        var existing = true;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part is "" or ".")
            {
                continue;
            }
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Join(current, part);
            var target = existing ? LinkTarget(next) : null;
            if (target is null)
            {
                existing = existing && Path.Exists(next);
                current = next;
                continue;
            }
            if (++links > MaxLinks)
            {
                throw new IOException($"Failed to resolve '{path}': more than {MaxLinks} links.");
            }
            Push(pending, target);
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
            }
        }
        return current;
    }

    /// <summary>Whether the resolved <paramref name="path"/> is <paramref name="folder"/> (also resolved) or lies under it.</summary>
    public static bool IsInside(string path, string folder) => IsUnder(Resolve(path), Resolve(folder));

    /// <summary>Whether the resolved name <paramref name="resolved"/> is the resolved folder <paramref name="folder"/> or lies under it.</summary>
    public static bool IsUnder(string resolved, string folder)
    {
        var trimmed = folder.Length > 1 ? folder.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) : folder;
        if (string.Equals(resolved, trimmed, StringComparison.Ordinal))
        {
            return true;
        }
        var prefix = trimmed.EndsWith(Path.DirectorySeparatorChar) ? trimmed : trimmed + Path.DirectorySeparatorChar;
        return resolved.StartsWith(prefix, StringComparison.Ordinal);
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar]);
        for (var i = parts.Length - 1; i >= 0; i--)
        {
            pending.Push(parts[i]);
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
