using System.Diagnostics.CodeAnalysis;
using System.IO.Compression;
using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// Writes a bundle archive: the table of contents and the asset files. The same input gives the same bytes
/// (fixed entry times, entries in the order added), so an unchanged bundle is not rewritten.
/// </summary>
public sealed class BundleWriter(string bundleName)
{
    private const int StoredBelow = 1024;
    private static readonly DateTimeOffset EntryTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<BundleTocEntry> assets = [];
    private readonly List<(string Entry, byte[] Bytes)> files = [];
    private readonly List<string> dependencyList = [];

    public string Name { get; } = bundleName;

    public IReadOnlyList<string> Dependencies => dependencyList;

    public void AddDependency(string bundle)
    {
        if (bundle != Name && !dependencyList.Contains(bundle))
        {
            dependencyList.Add(bundle);
        }
    }

    /// <summary>Adds an archive file once; assets added with <see cref="AddAsset"/> refer to it by its entry name.</summary>
    public void AddFile(string entry, byte[] bytes)
    {
        if (entry == BundleFormat.TableOfContents || files.Any(f => f.Entry == entry))
        {
            throw new ArgumentException($"Failed to add file '{entry}' to bundle '{Name}': the entry name is taken.", nameof(entry));
        }
        files.Add((entry, bytes));
    }

    [RequiresUnreferencedCode("The settings are serialised by reflection over their type.")]
    [RequiresDynamicCode("The settings are serialised by reflection over their type.")]
    public void AddAsset(string assetName, string type, string entry, object? settings = null)
    {
        if (!BundleFormat.AssetTypes.Contains(type))
        {
            throw new ArgumentException($"Failed to add asset '{assetName}' to bundle '{Name}': '{type}' is no asset type.", nameof(type));
        }
        var element = settings is null ? default : JsonSerializer.SerializeToElement(settings);
        assets.Add(new BundleTocEntry(assetName, type, entry, element));
    }

    public byte[] ToArray()
    {
        using var buffer = new MemoryStream();
        using (var archive = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(archive, BundleFormat.TableOfContents, BundleToc.Write(Name, dependencyList, assets));
            foreach (var (entry, bytes) in files)
            {
                Write(archive, entry, bytes);
            }
        }
        return buffer.ToArray();
    }

    private static void Write(ZipArchive archive, string entryName, byte[] bytes)
    {
        var entry = archive.CreateEntry(entryName, LevelFor(entryName, bytes.Length));
        entry.LastWriteTime = EntryTime;
        using var stream = entry.Open();
        stream.Write(bytes);
    }

    // Media that is compressed already, and entries too small to gain anything, are stored as they are:
    // deflating them again only costs time when the bundle is read.
    private static CompressionLevel LevelFor(string entryName, int length)
    {
        if (length < StoredBelow)
        {
            return CompressionLevel.NoCompression;
        }
        var extension = Path.GetExtension(entryName);
        return extension.Equals(".png", StringComparison.OrdinalIgnoreCase) || extension.Equals(".jpg", StringComparison.OrdinalIgnoreCase)
            || extension.Equals(".jpeg", StringComparison.OrdinalIgnoreCase) || extension.Equals(".ogg", StringComparison.OrdinalIgnoreCase)
            ? CompressionLevel.NoCompression
            : CompressionLevel.Optimal;
    }
}
