namespace Kiln.Util;

/// <summary>
/// Replaces a file's contents through a temporary file in the same folder, so that a failed or
/// interrupted write leaves the target absent or exactly as it was.
/// </summary>
internal static class AtomicFile
{
    internal static void Write(string fullName, byte[] bytes) => Write(fullName, stream => stream.Write(bytes));

    /// <summary>
    /// Runs <paramref name="writeContent"/> on a temporary file and renames it over the target; without
    /// <paramref name="overwrite"/> an existing target is an error and stays as it is.
    /// </summary>
    internal static void Write(string fullName, Action<Stream> writeContent, bool overwrite = true)
    {
        var full = Path.GetFullPath(fullName);
        var folder = Path.GetDirectoryName(full) ?? throw new IOException($"Failed to write '{fullName}': the path has no folder.");
        var temp = Path.Combine(folder, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                writeContent(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string temp)
    {
        try
        {
            File.Delete(temp);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
