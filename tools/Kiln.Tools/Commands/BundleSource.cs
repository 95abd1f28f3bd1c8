/*
 * Reads one source folder and turns its files into the entries, assets and dependencies of a
 * BundleWriter. Build classifies each file by its suffix, stores its bytes, and registers the
 * assets it gives; images, scenes, templates and materials take an extra step for sprites or
 * references. Digest hashes the same list from Files that Build consumes, so a file that can
 * affect the bundle also affects the digest. Both see only the top level of the folder and skip
 * names that start with a dot.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Assets.Documents;

namespace Kiln.Tools.Commands;

/// <summary>
/// One bundle's source folder ("name.ubos"): its files become assets by their kind, named by the file name
/// without its kind's extension. A PNG gives a texture and a sprite (a "NAME.sprite.json" beside it sets the
/// slicing); "*.prefab.json" a template, "*.scene.json" a scene, "*.mat.json" a material, "*.curve.json" a curve, "*.anim.json" a clip,
/// "*.svc.json" a shader variant collection; WAV and OGG audio clips; TTF and OTF fonts; ".bytes" and text
/// files text assets. References to assets of other bundles make those bundles dependencies.
/// </summary>
internal sealed class BundleSource(string folder, string bundleName)
{
    /// <summary>
    /// Written in lower case because Classify compares them with a lowered extension.
    /// </summary>
    private static readonly string[] TextExtensions = [".txt", ".json", ".lua", ".csv", ".xml", ".bytes"];

    public string Folder { get; } = folder;

    public string BundleName { get; } = bundleName;

    /// <summary>The source files in a fixed order, relative to the folder.</summary>
    public string[] Files() =>
        Directory.EnumerateFiles(Folder, "*", SearchOption.TopDirectoryOnly)
            .Select(Path.GetFileName)
            .Where(n => n is not null && !n.StartsWith('.'))
            .Select(n => n!)
            .Order(StringComparer.Ordinal)
            .ToArray();

    /// <summary>A digest of every source file's name and bytes; an unchanged digest means an unchanged bundle.</summary>
    public string Digest(string toolVersion)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The tool version and bundle name go in first, so changing either gives a new digest even
        // when the files are the same.
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(toolVersion + "\n" + BundleName + "\n"));
        foreach (var file in Files())
        {
            // The name is hashed along with the bytes because asset names come from file names;
            // renaming a file has to count as a change.
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(file + "\n"));
            hash.AppendData(File.ReadAllBytes(Path.Combine(Folder, file)));
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>
    /// Fills a writer without serializing it, so the caller can read its dependencies and decide
    /// whether the bytes are needed. Throws InvalidDataException for a file of unknown kind or for
    /// two files that give the same asset.
    /// </summary>
    public BundleWriter Build()
    {
        // Templates may name the framework's components as well as the engine's.
        Kiln.Lua.ScriptApi.RegisterComponents();
        var writer = new BundleWriter(BundleName);
        var files = Files();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            // A sprite sidecar is read by AddImage together with its image. Without this skip, its
            // ".json" ending would make it a text asset as well.
            if (file.EndsWith(".sprite.json", StringComparison.Ordinal))
            {
                continue;
            }
            var bytes = File.ReadAllBytes(Path.Combine(Folder, file));
            var (assetName, type) = Classify(file);
            // Names must be unique within a type, not across types: "Icon.png" and "Icon.jpg" both
            // give the texture "Icon" and fail, while "Icon.png" and "Icon.txt" can stand side by
            // side.
            if (!names.Add(type + ":" + assetName))
            {
                throw new InvalidDataException($"Failed to build bundle '{BundleName}': two sources give the {type} '{assetName}'.");
            }
            var entry = "assets/" + file;
            writer.AddFile(entry, bytes);
            switch (type)
            {
                case BundleFormat.Texture2DType:
                    AddImage(writer, assetName, entry, files);
                    break;
                case BundleFormat.TemplateType:
                case BundleFormat.SceneType:
                    // The document is parsed only to find the asset paths it uses; the bundle
                    // stores the source bytes unchanged.
                    foreach (var path in SceneDocument.Parse(file, bytes).AssetPaths)
                    {
                        AddReference(writer, path);
                    }
                    writer.AddAsset(assetName, type, entry);
                    break;
                case BundleFormat.MaterialType:
                    AddMaterialReferences(writer, bytes);
                    writer.AddAsset(assetName, type, entry);
                    break;
                default:
                    writer.AddAsset(assetName, type, entry);
                    break;
            }
        }
        return writer;
    }

    /// <summary>
    /// Finds the asset name and type from the file name. Matching ignores case, but the name is cut
    /// from the original spelling: "Level1.Scene.JSON" ends with the 11 characters of ".scene.json"
    /// and becomes the scene "Level1".
    /// </summary>
    private static (string Name, string Type) Classify(string file)
    {
        (string Suffix, string Type)[] kinds =
        [
            (".prefab.json", BundleFormat.TemplateType), (".scene.json", BundleFormat.SceneType), (".mat.json", BundleFormat.MaterialType),
            (".curve.json", BundleFormat.AnimationCurveType), (".anim.json", BundleFormat.AnimationClipType), (".svc.json", BundleFormat.ShaderVariantCollectionType),
            (".png", BundleFormat.Texture2DType), (".jpg", BundleFormat.Texture2DType), (".wav", BundleFormat.AudioClipType),
            (".ogg", BundleFormat.AudioClipType), (".ttf", BundleFormat.FontType), (".otf", BundleFormat.FontType),
        ];
        var lower = file.ToLowerInvariant();
        foreach (var (suffix, type) in kinds)
        {
            if (lower.EndsWith(suffix, StringComparison.Ordinal))
            {
                return (file[..^suffix.Length], type);
            }
        }
        // Reached only after the compound suffixes failed to match, so "data.json" becomes the
        // text asset "data" while "walk.anim.json" has already become a clip. Testing plain
        // extensions first would turn each document into text.
        var extension = Path.GetExtension(lower);
        if (TextExtensions.Contains(extension))
        {
            return (file[..^extension.Length], BundleFormat.TextType);
        }
        throw new InvalidDataException($"Failed to classify '{file}': '{extension}' is no kind of asset source.");
    }

    // A texture and its sprites: one sprite of the whole image, or the "sprites" list of NAME.sprite.json.
    private void AddImage(BundleWriter writer, string assetName, string entry, string[] files)
    {
        var sidecar = assetName + ".sprite.json";
        // A default element has the kind Undefined, so the Object checks below fail and the
        // built-in settings apply when there is no sidecar.
        JsonElement settings = default;
        if (files.Contains(sidecar))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(Folder, sidecar)));
            // The clone outlives the document, which is disposed at the end of this block; the
            // settings are still read afterwards.
            settings = document.RootElement.Clone();
        }
        string? Text(string key) => settings.ValueKind == JsonValueKind.Object && settings.TryGetProperty(key, out var v) ? v.GetString() : null;
        writer.AddAsset(assetName, BundleFormat.Texture2DType, entry, new Dictionary<string, string?>
        {
            ["filterMode"] = Text("filterMode") ?? "Bilinear",
            ["wrapMode"] = Text("wrapMode") ?? "Clamp",
        });
        // A "sprites" list replaces the whole-image sprite, so an empty list gives a texture with
        // no sprite at all.
        if (settings.ValueKind == JsonValueKind.Object && settings.TryGetProperty("sprites", out var sprites))
        {
            foreach (var sprite in sprites.EnumerateArray())
            {
                // The "name" property must be present, since GetProperty throws without it; a JSON
                // null falls back to the texture's name.
                var spriteName = sprite.GetProperty("name").GetString() ?? assetName;
                writer.AddAsset(spriteName, BundleFormat.SpriteType, entry, SpriteSettings(assetName, sprite, settings));
            }
            return;
        }
        // The sidecar's root serves as both the sprite's own and the shared settings, so a "rect"
        // at the root counts here.
        writer.AddAsset(assetName, BundleFormat.SpriteType, entry, SpriteSettings(assetName, settings, settings));
    }

    /// <summary>
    /// Merges a sprite's settings: its own value wins, then the shared one, and a key found in
    /// neither is left out. With a shared pivot [0.5, 0.5], a listed sprite without a pivot takes
    /// that value. "rect" is not inherited, because it belongs to one sprite.
    /// </summary>
    private static Dictionary<string, object> SpriteSettings(string texture, JsonElement sprite, JsonElement shared)
    {
        var result = new Dictionary<string, object> { ["texture"] = texture };
        foreach (var key in new[] { "rect", "pivot", "border", "pixelsPerUnit" })
        {
            if (sprite.ValueKind == JsonValueKind.Object && sprite.TryGetProperty(key, out var own))
            {
                result[key] = own.Clone();
            }
            else if (shared.ValueKind == JsonValueKind.Object && shared.TryGetProperty(key, out var common) && key != "rect")
            {
                result[key] = common.Clone();
            }
        }
        return result;
    }

    /// <summary>
    /// Each value under "textures" is taken as an asset path. A JSON null becomes a string without
    /// a slash, which AddReference ignores.
    /// </summary>
    private void AddMaterialReferences(BundleWriter writer, byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        if (document.RootElement.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object)
        {
            foreach (var texture in textures.EnumerateObject())
            {
                AddReference(writer, texture.Value.GetString() ?? string.Empty);
            }
        }
    }

    /// <summary>
    /// The bundle is the part before the last slash: "ui/common.ubos/Icon" has it at index 14 and
    /// gives the dependency "ui/common.ubos". A path with no slash (-1), or with its only slash at
    /// the start (0), names no bundle and adds nothing.
    /// </summary>
    private static void AddReference(BundleWriter writer, string assetPath)
    {
        var slash = assetPath.LastIndexOf('/');
        if (slash > 0)
        {
            writer.AddDependency(assetPath[..slash]);
        }
    }
}
