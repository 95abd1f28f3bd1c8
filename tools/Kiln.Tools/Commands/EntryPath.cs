/*
 * Resolves an archive entry name in two stages: Refusal rejects bad names by their text alone,
 * then Resolve checks that the combined full path still lies under the root. Either failure throws
 * InvalidDataException with the reason.
 */
namespace Kiln.Tools.Commands;

/// <summary>Turns an archive entry name into a path inside a folder, refusing names that would leave it.</summary>
public static class EntryPath
{
    public static string Resolve(string root, string name)
    {
        var reason = Refusal(name);
        if (reason is null)
        {
            var path = Path.GetFullPath(Path.Combine(root, name));
            // The separator is part of the prefix so that root "/out/game" does not accept
            // "/out/game2/x". The root must be a full path, because it is compared as text with
            // one.
            if (path.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                return path;
            }
            reason = "it leads outside the folder";
        }
        throw new InvalidDataException($"Failed to unpack '{name}': {reason}.");
    }

    private static string? Refusal(string name)
    {
        if (name.Length == 0)
        {
            return "the name is empty";
        }
        if (name.StartsWith('/') || Path.IsPathRooted(name))
        {
            return "the name is an absolute path";
        }
        if (name.Contains('\\') || name.Contains(':') || name.Contains('\0'))
        {
            return "the name holds \"\\\", \":\" or a NUL character";
        }
        // Splitting also catches "a//b" and a trailing slash as in "a/", since both give an empty
        // part.
        if (name.Split('/').Any(part => part is ".." or "." or ""))
        {
            return "the name holds an empty, \".\" or \"..\" component";
        }
        return null;
    }
}
