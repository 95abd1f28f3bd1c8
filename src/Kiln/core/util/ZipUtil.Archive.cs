using System.IO.Compression;
using System.IO.Hashing;

namespace Kiln.Util;

public static partial class ZipUtil
{
    /// <summary>The modification time of every packed entry: the earliest time a zip entry can hold.</summary>
    public static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    // Deflate cannot expand one byte into more than 1032.
    private const long MaxDeflateRatio = 1032;

    /// <summary>
    /// Writes a zip archive of the files under <paramref name="rootFP"/> whose names match <paramref name="search"/>
    /// (with * and ? wildcards): each folder's files first, then its subfolders, in listing order.
    /// </summary>
    public static void Pack(string rootFP, string outFP, string search)
    {
        using var file = new FileStream(outFP, FileMode.Create, FileAccess.ReadWrite, FileShare.None);
        PackTo(file, rootFP, search);
    }

    /// <summary>Writes the zip archive of <see cref="Pack"/> to a seekable stream and returns the entry names.</summary>
    internal static List<string> PackTo(Stream output, string rootFP, string search)
    {
        var names = new List<string>();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            PackFolder(archive, rootFP, rootFP, search, names);
        }
        return names;
    }

    /// <summary>
    /// Reads a zip archive into a table of entry name to bytes, in archive order. An entry that declares
    /// size 0 is skipped with "Unzip error {0}"; a damaged entry or a name that occurs twice fails the whole call.
    /// </summary>
    public static OrderedDictionary<string, byte[]> UnPack(byte[] bytes) => UnPack(bytes, null);

    /// <summary>As <see cref="UnPack(byte[])"/>; the names of the skipped entries are added to <paramref name="skipped"/>.</summary>
    public static OrderedDictionary<string, byte[]> UnPack(byte[] bytes, ICollection<string>? skipped)
    {
        var files = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        var names = new HashSet<string>(StringComparer.Ordinal);
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Failed to unpack 'zip archive': {e.Message.TrimEnd('.')}.", e);
        }
        using (archive)
        {
            foreach (var entry in archive.Entries)
            {
                if (entry.FullName.EndsWith('/'))
                {
                    continue;
                }
                if (!names.Add(entry.FullName))
                {
                    throw EntryError(entry, "the name occurs twice in the archive");
                }
                if (entry.Length == 0)
                {
                    UtilLog.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Unzip error {0}", entry.FullName));
                    skipped?.Add(entry.FullName);
                    continue;
                }
                files.Add(entry.FullName, ReadEntry(entry));
            }
        }
        return files;
    }

    private static void PackFolder(ZipArchive archive, string rootFP, string folder, string search, List<string> names)
    {
        var listing = new EnumerationOptions
        {
            MatchType = MatchType.Simple,
            AttributesToSkip = 0,
            IgnoreInaccessible = false,
            RecurseSubdirectories = false,
        };
        foreach (var file in Directory.EnumerateFiles(folder, search, listing))
        {
            var name = PathUtil.ToSame(Path.GetRelativePath(rootFP, file));
            var entry = archive.CreateEntry(name, CompressionLevel.Optimal);
            entry.LastWriteTime = EntryTime;
            using (var source = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read))
            using (var target = entry.Open())
            {
                source.CopyTo(target);
            }
            names.Add(name);
        }
        foreach (var subfolder in Directory.EnumerateDirectories(folder, "*", listing))
        {
            PackFolder(archive, rootFP, subfolder, search, names);
        }
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        var declared = entry.Length;
        if (declared > Array.MaxLength || declared > (entry.CompressedLength + 16) * MaxDeflateRatio)
        {
            throw EntryError(entry, $"it declares {declared} bytes, more than its {entry.CompressedLength} stored bytes can hold");
        }
        var data = new byte[declared];
        var total = 0;
        try
        {
            using var stream = entry.Open();
            int read;
            while (total < data.Length && (read = stream.Read(data, total, data.Length - total)) > 0)
            {
                total += read;
            }
        }
        catch (Exception e) when (e is InvalidDataException or NotSupportedException)
        {
            throw EntryError(entry, e.Message.TrimEnd('.'), e);
        }
        if (total < declared)
        {
            throw EntryError(entry, $"it holds {total} of the {declared} bytes it declares");
        }
        if (Crc32.HashToUInt32(data) != entry.Crc32)
        {
            throw EntryError(entry, "the CRC-32 of its data does not match");
        }
        return data;
    }

    private static InvalidDataException EntryError(ZipArchiveEntry entry, string reason, Exception? inner = null) =>
        new($"Failed to unpack '{entry.FullName}': {reason}.", inner);
}
