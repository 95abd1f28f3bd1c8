namespace Kiln.Util;

/// <summary>
/// The script bundle "data.uc": the zip archive of the "*.lua" files of a folder, gzipped, with its
/// first 64 bytes masked.
/// </summary>
public static class ScriptBundle
{
    public const string FileName = "data.uc";
    public const string MainScript = "Main.lua";
    public const string ScriptPattern = "*.lua";
    public const int MaskLength = 64;

    /// <summary>The largest zip archive a bundle may hold; a gzip layer that expands beyond it is refused.</summary>
    public const int MaxArchiveSize = 64 * 1024 * 1024;

    /// <summary>The script files of a bundle, module name to bytes, in archive order. <paramref name="bytes"/> is not changed.</summary>
    public static OrderedDictionary<string, byte[]> Decode(byte[] bytes) => Decode(bytes, null);

    /// <summary>As <see cref="Decode(byte[])"/>; the names of entries skipped as empty are added to <paramref name="skipped"/>.</summary>
    public static OrderedDictionary<string, byte[]> Decode(byte[] bytes, ICollection<string>? skipped)
    {
        var data = (byte[])bytes.Clone();
        ZipUtil.UnMask(data, MaskLength);
        var files = ZipUtil.UnPack(ZipUtil.DecompressGZip(data, MaxArchiveSize), skipped);
        if (!files.ContainsKey(MainScript))
        {
            throw new InvalidDataException($"Failed to decode 'script bundle': it holds no \"{MainScript}\".");
        }
        return files;
    }

    /// <summary>The bundle of every "*.lua" file under <paramref name="folder"/>, which must hold "Main.lua" at its top.</summary>
    public static byte[] Encode(string folder)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"Failed to pack '{folder}': the folder does not exist.");
        }
        using var archive = new MemoryStream();
        var names = ZipUtil.PackTo(archive, folder, ScriptPattern);
        if (!names.Contains(MainScript))
        {
            throw new InvalidDataException($"Failed to pack '{folder}': it holds no \"{MainScript}\".");
        }
        if (archive.Length > MaxArchiveSize)
        {
            throw new InvalidDataException($"Failed to pack '{folder}': the archive of {archive.Length} bytes exceeds the limit of {MaxArchiveSize} bytes.");
        }
        var bytes = ZipUtil.CompressGZip(archive.ToArray());
        ZipUtil.Mask(bytes, MaskLength);
        return bytes;
    }
}
