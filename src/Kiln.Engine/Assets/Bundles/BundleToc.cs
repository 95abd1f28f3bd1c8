/*
 * Reads and writes the JSON table of contents of a bundle. Parse opens the JSON and Read walks it,
 * throwing InvalidDataException with a message that points at the bad field or asset, so an
 * instance exists only after the checks have passed. Write takes loose values instead of an
 * instance, which lets BundleWriter produce the JSON from its own lists. Both directions use
 * BundleFormat.Version, so changing that value makes Read reject tables written with the earlier
 * one.
 */
using System.Text.Json;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A bundle's table of contents ("bundle.json"): {"format": 1, "name", "dependencies": [bundle names],
/// "assets": [{"name", "type", "entry", "settings": {...}}]}.
/// </summary>
public sealed class BundleToc
{
    /// <summary>
    /// Private, so instances come from Read with its checks done; the lists are kept as given, not
    /// copied.
    /// </summary>
    private BundleToc(string name, IReadOnlyList<string> dependencies, IReadOnlyList<BundleTocEntry> assets)
    {
        this.Name = name;
        this.Dependencies = dependencies;
        this.Assets = assets;
    }

    public string Name { get; }

    public IReadOnlyList<string> Dependencies { get; }

    public IReadOnlyList<BundleTocEntry> Assets { get; }

    public static BundleToc Parse(ReadOnlySpan<byte> json)
    {
        try
        {
            // JsonDocument keeps referring to its input while open, which a span can't offer,
            // hence the copy. The document is disposed on return, so whatever Read hands out must
            // not depend on it.
            using var document = JsonDocument.Parse(json.ToArray());
            return Read(document.RootElement);
        }
        catch (JsonException e)
        {
            // Converts syntax errors only; an InvalidDataException from Read passes through with
            // its own message.
            throw new InvalidDataException($"the table of contents is not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>The JSON of a table of contents; settings are written as given.</summary>
    public static byte[] Write(string name, IEnumerable<string> dependencies, IEnumerable<BundleTocEntry> assets)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because disposing it flushes the remaining bytes into the
        // buffer; calling ToArray before that would return truncated JSON.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", BundleFormat.Version);
            writer.WriteString("name", name);
            writer.WriteStartArray("dependencies");
            foreach (var dependency in dependencies)
            {
                writer.WriteStringValue(dependency);
            }
            writer.WriteEndArray();
            writer.WriteStartArray("assets");
            foreach (var asset in assets)
            {
                writer.WriteStartObject();
                writer.WriteString("name", asset.Name);
                writer.WriteString("type", asset.Type);
                writer.WriteString("entry", asset.Entry);
                // An asset added without settings holds a default element of kind Undefined, which
                // WriteTo can't write. Omitting the property makes Read produce the same default
                // element again.
                if (asset.Settings.ValueKind == JsonValueKind.Object)
                {
                    writer.WritePropertyName("settings");
                    asset.Settings.WriteTo(writer);
                }
                writer.WriteEndObject();
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static BundleToc Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the table of contents is not a JSON object");
        }
        // A missing format, or a number that is no Int32 such as 1.5, becomes -1 and so shows up
        // as -1 in the message below.
        var format = root.TryGetProperty("format", out var f) && f.TryGetInt32(out var v) ? v : -1;
        if (format != BundleFormat.Version)
        {
            throw new InvalidDataException($"format {format} is not {BundleFormat.Version}");
        }
        // The name may be missing, which gives an empty string, but a name of another kind, JSON
        // null included, throws in Text.
        var name = Text(root, "name", "the bundle") ?? string.Empty;
        var dependencies = new List<string>();
        // Dependencies are optional, and none listed means an empty list; "assets" below must be
        // present, though its array may be empty.
        if (root.TryGetProperty("dependencies", out var deps))
        {
            if (deps.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException("\"dependencies\" is not an array");
            }
            foreach (var dep in deps.EnumerateArray())
            {
                dependencies.Add(dep.ValueKind == JsonValueKind.String && dep.GetString() is { Length: > 0 } d
                    ? d
                    : throw new InvalidDataException("a dependency is not a bundle name"));
            }
        }
        if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException("\"assets\" is missing or not an array");
        }
        var assets = new List<BundleTocEntry>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException($"asset {assets.Count} is not an object");
            }
            // A bad item throws, so the count of accepted assets equals the zero-based index of
            // the current one: the third item is "asset 2".
            var where = "asset " + assets.Count;
            var assetName = Text(item, "name", where);
            var type = Text(item, "type", where);
            var entry = Text(item, "entry", where);
            if (string.IsNullOrEmpty(assetName) || string.IsNullOrEmpty(type) || string.IsNullOrEmpty(entry))
            {
                throw new InvalidDataException($"{where} lacks a name, a type or an entry");
            }
            if (!BundleFormat.AssetTypes.Contains(type))
            {
                throw new InvalidDataException($"asset '{assetName}' has the unknown type '{type}'");
            }
            // Clone detaches the settings from the document that Parse disposes; without it,
            // reading them later would throw. Absent settings stay Undefined, while an explicit
            // JSON null is rejected below.
            var settings = item.TryGetProperty("settings", out var s) ? s.Clone() : default;
            if (settings.ValueKind is not (JsonValueKind.Undefined or JsonValueKind.Object))
            {
                throw new InvalidDataException($"the settings of asset '{assetName}' are not an object");
            }
            assets.Add(new BundleTocEntry(assetName, type, entry, settings));
        }
        return new BundleToc(name, dependencies, assets);
    }

    /// <summary>
    /// Returns null only for a missing key, leaving the caller to decide whether that is an error;
    /// a present value that isn't a string throws.
    /// </summary>
    private static string? Text(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var value))
        {
            return null;
        }
        return value.ValueKind == JsonValueKind.String ? value.GetString() : throw new InvalidDataException($"\"{key}\" of {where} is not a string");
    }
}
