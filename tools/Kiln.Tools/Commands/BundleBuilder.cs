/*
 * Turns a tree of bundle source folders into bundle files, a manifest and a JSON state file that
 * maps bundle names to source digests. Build compares each BundleSource digest with the state of
 * the last run, and only bundles that differ are validated and written. The manifest comes after
 * the bundles because it needs the dependencies of each one, and the state file comes last. A run
 * that throws midway therefore keeps the old state, and the next run compares against that.
 */
using System.Text.Json;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Tools.Commands;

/// <summary>
/// Builds every bundle of a source tree (each folder named "*.ubos", its path under the tree being the bundle's
/// name) and the manifest bundle. A bundle whose sources did not change since the last build is left as it is;
/// the bundles of removed source folders are deleted.
/// </summary>
internal sealed class BundleBuilder(string sourceRoot, string outRoot, TextWriter progress)
{
    public const string ManifestBundle = "manifest.ubos";
    public const string StateFile = ".kiln-bundles.json";

    /// <summary>Changes when the way bundles are built changes, so that every bundle is built again.</summary>
    private const string ToolVersion = "bundle-1";

    public (int Built, int UpToDate) Build()
    {
        if (!Directory.Exists(sourceRoot))
        {
            throw new DirectoryNotFoundException($"Failed to build bundles from '{sourceRoot}': the folder does not exist.");
        }
        Directory.CreateDirectory(outRoot);
        var previous = ReadState();
        // Ordinal sorting gives the same JSON text for the same digests, so WriteIfChanged can
        // leave the state file alone when nothing changed.
        var state = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var sources = FindSources();
        if (sources.Count == 0)
        {
            progress.WriteLine($"Warning: '{sourceRoot}' holds no \"*{BundleFormat.Extension}\" folder; the manifest lists no bundle.");
        }
        var manifest = new List<KeyValuePair<string, string[]>>();
        var built = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            var digest = source.Digest(ToolVersion);
            var target = Path.Combine(outRoot, source.BundleName);
            // Runs even for a bundle that turns out to be up to date, because the manifest needs
            // its dependencies. Only the serializing, validating and writing are skipped below.
            var writer = source.Build();
            manifest.Add(new(source.BundleName, [.. writer.Dependencies]));
            state[source.BundleName] = digest;
            // An equal digest is not enough: if someone deleted the output file, the bundle is
            // built again although its sources are the same.
            if (previous.TryGetValue(source.BundleName, out var old) && old == digest && File.Exists(target))
            {
                progress.WriteLine($"[{i + 1}/{sources.Count}] {source.BundleName}: up to date");
                continue;
            }
            var bytes = writer.ToArray();
            // Validation comes before the write, so a bundle that does not load leaves the
            // previous output file in place.
            Validate(source.BundleName, bytes);
            Write(target, bytes);
            built++;
            progress.WriteLine($"[{i + 1}/{sources.Count}] {source.BundleName}: built ({bytes.Length} bytes)");
        }
        // Names known to the last run but absent from this one belong to removed or renamed source
        // folders. With old state {a.ubos, b.ubos} and new state {a.ubos}, b.ubos is deleted.
        foreach (var stale in previous.Keys.Except(state.Keys))
        {
            FileUtil.DeleteFile(Path.Combine(outRoot, stale));
            progress.WriteLine($"{stale}: removed");
        }
        WriteManifest(manifest);
        WriteIfChanged(Path.Combine(outRoot, StateFile), System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(state, new JsonSerializerOptions { WriteIndented = true })));
        return (built, sources.Count - built);
    }

    /// <summary>
    /// Lists the source folders by bundle name in ordinal order, which fixes the order of the
    /// manifest. A bundle folder inside another is dropped: "ui/a.ubos/b.ubos" has the parent part
    /// "a.ubos" and goes, while "ui/a.ubos" has only "ui" and stays. The filter splits on '/', so
    /// the names must use that separator.
    /// </summary>
    private List<BundleSource> FindSources()
    {
        var root = Path.GetFullPath(sourceRoot);
        return Directory.EnumerateDirectories(root, "*" + BundleFormat.Extension, SearchOption.AllDirectories)
            .Select(folder => new BundleSource(folder, PathUtil.ToSame(Path.GetRelativePath(root, folder))))
            .Where(s => !s.BundleName.Split('/').SkipLast(1).Any(part => part.EndsWith(BundleFormat.Extension, StringComparison.Ordinal)))
            .OrderBy(s => s.BundleName, StringComparer.Ordinal)
            .ToList();
    }

    /// <summary>
    /// Checks that each dependency names a bundle of this build before writing anything. A missing
    /// one throws, which leaves the old manifest and state file as they were, though bundles built
    /// earlier in the run are already on disk.
    /// </summary>
    private void WriteManifest(List<KeyValuePair<string, string[]>> bundles)
    {
        var known = bundles.Select(b => b.Key).ToHashSet(StringComparer.Ordinal);
        foreach (var (bundle, deps) in bundles)
        {
            foreach (var missing in deps.Where(d => !known.Contains(d)))
            {
                throw new InvalidDataException($"Failed to build bundle '{bundle}': it refers to bundle '{missing}', which the sources lack.");
            }
        }
        var manifest = new AssetBundleManifest(bundles);
        var writer = new BundleWriter(ManifestBundle);
        writer.AddFile("manifest.json", manifest.ToJson());
        writer.AddAsset(BundleFormat.ManifestAssetName, BundleFormat.ManifestType, "manifest.json");
        WriteIfChanged(Path.Combine(outRoot, ManifestBundle), writer.ToArray());
    }

    // An output that already holds these bytes is left untouched, its time included, so that what depends on
    // it (a copy step, a packaging rule) sees no change.
    private static void WriteIfChanged(string file, byte[] bytes)
    {
        // The length comparison comes first, so a file of another size is rejected without being
        // read.
        if (File.Exists(file) && new FileInfo(file).Length == bytes.Length && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes))
        {
            return;
        }
        Write(file, bytes);
    }

    /// <summary>
    /// FileUtil.Create reports failure by its return value; this turns it into an exception so that
    /// the build stops instead of recording a digest for an output that was not written.
    /// </summary>
    private static void Write(string file, byte[] bytes)
    {
        if (!FileUtil.Create(PathUtil.ToSame(Path.GetFullPath(file)), bytes))
        {
            throw new IOException($"Failed to write '{file}': see the error above.");
        }
    }

    // Reads the bundle back as the runtime will, so that a source the runtime cannot load fails the build.
    private static void Validate(string bundleName, byte[] bytes)
    {
        var errors = new List<string>();
        void Collect(string message, string stackTrace, LogType type)
        {
            if (type is LogType.Error or LogType.Exception)
            {
                errors.Add(message);
            }
        }
        // The loader's reasons arrive through the shared log event, so the handler is attached
        // only around the load and detached in the finally block. Left attached, it would go on
        // collecting messages after this bundle.
        Log.MessageReceived += Collect;
        try
        {
            var bundle = AssetBundle.LoadFromMemory(bytes);
            bundle?.Unload(true);
            if (bundle is null)
            {
                // The first logged error is preferred as the exception text because it tells why
                // the load gave null; the general sentence serves when nothing was logged.
                throw new InvalidDataException(errors.Count > 0 ? errors[0] : $"Failed to build bundle '{bundleName}': it does not load.");
            }
        }
        finally
        {
            Log.MessageReceived -= Collect;
        }
    }

    /// <summary>
    /// A missing file, a JSON null and malformed JSON all give an empty state. Each bundle is then
    /// built again, and no stale output is deleted, since no earlier names are known.
    /// </summary>
    private Dictionary<string, string> ReadState()
    {
        var file = Path.Combine(outRoot, StateFile);
        try
        {
            return File.Exists(file)
                ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file)) ?? []
                : [];
        }
        catch (JsonException)
        {
            return [];
        }
    }
}
