/*
 * Holds the dependency graph of a set of bundles and answers lookups in it. The constructor fills
 * direct from the given pairs and then works out closure for each listed bundle, so lookups need
 * no walk of the graph. Parse and ToJson convert between the graph and its JSON form. The lookups
 * hand out copies, so a caller cannot change the tables.
 */
using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// The catalogue of a set of bundles: every bundle name with its direct dependencies, and the dependency closure
/// of each (dependencies of dependencies first, each bundle once, the bundle itself never).
/// </summary>
public sealed class AssetBundleManifest
{
    /// <summary>
    /// Keeps the order in which the bundles were given, which a dictionary does not promise;
    /// GetAllAssetBundles and ToJson follow it.
    /// </summary>
    private readonly string[] bundles;
    private readonly Dictionary<string, string[]> direct;
    private readonly Dictionary<string, string[]> closure = new(StringComparer.Ordinal);

    public AssetBundleManifest(IEnumerable<KeyValuePair<string, string[]>> bundleDependencies)
    {
        // The source is enumerated once into a list because the pairs are walked twice.
        var list = bundleDependencies.ToList();
        bundles = list.Select(p => p.Key).ToArray();
        direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (name, deps) in list)
        {
            // Names compare ordinally, so two that differ only in case count as different bundles.
            if (!direct.TryAdd(name, [.. deps]))
            {
                throw new InvalidDataException($"Failed to read manifest: bundle '{name}' is listed twice.");
            }
        }
        // This needs a second pass, because a bundle may depend on one listed after it and Visit
        // looks both up in direct.
        foreach (var name in bundles)
        {
            closure[name] = Close(name);
        }
    }

    public string name { get; set; } = BundleFormat.ManifestAssetName;

    public string[] GetAllAssetBundles() => [.. bundles];

    public string[] GetDirectDependencies(string assetBundleName) =>
        direct.TryGetValue(assetBundleName, out var deps) ? [.. deps] : [];

    /// <summary>
    /// A name the manifest does not list gives an empty array, even if other bundles name it as a
    /// dependency.
    /// </summary>
    public string[] GetAllDependencies(string assetBundleName) =>
        closure.TryGetValue(assetBundleName, out var deps) ? [.. deps] : [];

    /// <summary>Reads the JSON form {"format": 1, "bundles": [{"name", "dependencies": [...]}]}.</summary>
    public static AssetBundleManifest Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("Failed to read manifest: it has no \"bundles\" array.");
            }
            var pairs = new List<KeyValuePair<string, string[]>>();
            foreach (var item in list.EnumerateArray())
            {
                // A missing, non-string or empty name all become the empty string, so the one
                // length check refuses all three.
                var bundleName = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (bundleName.Length == 0)
                {
                    throw new InvalidDataException("Failed to read manifest: a bundle has no name.");
                }
                // ToArray reads the names out while the document is still open. A missing list
                // means no dependencies.
                var deps = item.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array
                    ? d.EnumerateArray().Select(x => x.GetString() ?? "").ToArray()
                    : [];
                pairs.Add(new(bundleName, deps));
            }
            return new AssetBundleManifest(pairs);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Failed to read manifest: {e.Message}", e);
        }
    }

    public byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes into the
        // buffer, which must happen before ToArray.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", BundleFormat.Version);
            writer.WriteStartArray("bundles");
            foreach (var bundle in bundles)
            {
                writer.WriteStartObject();
                writer.WriteString("name", bundle);
                writer.WriteStartArray("dependencies");
                foreach (var dep in direct[bundle])
                {
                    writer.WriteStringValue(dep);
                }
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private string[] Close(string bundle)
    {
        var result = new List<string>();
        // The bundle itself starts out as seen, so a cycle that leads back to it cannot add it to
        // its own closure.
        Visit(bundle, result, new HashSet<string>(StringComparer.Ordinal) { bundle });
        return [.. result];
    }

    // Depth first, dependencies before their dependents; a cycle is cut where it closes.
    private void Visit(string bundle, List<string> result, HashSet<string> seen)
    {
        // A dependency without an entry of its own ends the walk here, but the caller still adds
        // it to the result.
        if (!direct.TryGetValue(bundle, out var deps))
        {
            return;
        }
        foreach (var dep in deps)
        {
            if (!seen.Add(dep))
            {
                continue;
            }
            Visit(dep, result, seen);
            // Adding after the visit puts dependencies first. If A needs B and C, and both need D,
            // the closure of A is D, B, C: D comes in through B and is skipped as seen under C.
            result.Add(dep);
        }
    }
}
