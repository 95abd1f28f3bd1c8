using GameCore;
using Kiln.Engine.Loop;

namespace Kiln.Util;

/// <summary>
/// The folders scripts may reach through <see cref="ScriptFileUtil"/>: the persistent folder to read and write;
/// the game's data folder, its packaged files and the temporary folder to read. Names are compared with their
/// links resolved, so a link does not lead out.
/// </summary>
internal static class ScriptFolders
{
    /// <summary>Fails with "Failed to {operation} '{path}': outside the game's folders." unless the path may be used so.</summary>
    public static void Check(string operation, string? path, bool write)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException($"Failed to {operation} '': no file name given.");
        }
        string resolved;
        try
        {
            resolved = LocalPath.Resolve(path);
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new UnauthorizedAccessException($"Failed to {operation} '{path}': the name does not resolve.", e);
        }
        var allowed = write ? [BaseConfig.PersistentPath] : ReadFolders();
        if (!allowed.Any(folder => folder.Length > 0 && LocalPath.IsUnder(resolved, LocalPath.Resolve(folder))))
        {
            throw new UnauthorizedAccessException($"Failed to {operation} '{path}': outside the game's folders.");
        }
    }

    private static string[] ReadFolders() =>
        [BaseConfig.PersistentPath, BaseConfig.DataPath, PathUtil.URIToPath(BaseConfig.StreamPath), Path.GetTempPath()];
}
