using Kiln.Engine.Loop;
using Kiln.Util;

namespace Kiln.Load;

/// <summary>
/// A load folder as the game sets it (a path or a "file://" URI), resolved to its full name once and again only
/// when it is set to another value; gives the files under it.
/// </summary>
internal sealed class LoadFolder
{
    private string? given;
    private string? root;

    /// <summary>The full name of <paramref name="relative"/> under <paramref name="folder"/>; none when there is no folder or it would lie outside.</summary>
    public string? FileOf(string? folder, string relative)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return null;
        }
        if (!ReferenceEquals(folder, given))
        {
            root = LoadPaths.Root(PathUtil.URIToPath(folder));
            given = folder;
        }
        return root is null ? null : LoadPaths.UnderRoot(root, relative);
    }

    /// <summary>As <see cref="FileOf"/>, as a file that must stay inside the folder once its links are resolved.</summary>
    public LocalFile? LocalOf(string? folder, string relative) => FileOf(folder, relative) is { } file ? new LocalFile(file, root) : null;
}
