/*
 * Finds resource files under one root, turns them into assets and caches them by path and kind.
 * Load maps the wanted type to a kind with KindOf, looks in the cache and otherwise calls Read,
 * which picks a file with Find and hands its bytes to the reader for that kind. Sprites get their
 * texture through the same cache, and templates and materials are given this folder to look up the
 * assets they name. Entries stay until an unload method drops them.
 */
using System.Numerics;
using System.Text.Json;
using Kiln.Engine.Assets.Audio;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Loop;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets;

/// <summary>
/// Reads the assets of one resources folder by path without extension, with the source-file conventions of
/// bundles: "NAME.png"/".jpg" a texture and its whole-image sprite ("NAME.sprite.json" beside it may set pivot,
/// border, pixels per unit and sampling), "NAME.prefab.json" a template, "NAME.mat.json" a material, ".ttf"/".otf"
/// a font, ".wav"/".ogg" an audio clip, text files a text asset. Loaded assets are kept until unloaded.
/// </summary>
internal sealed class ResourceFolder(string root, EngineWorld? world) : IDocumentAssets
{
    private static readonly string[] ImageExtensions = [".png", ".jpg", ".jpeg"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] AudioExtensions = [".wav", ".ogg"];
    private static readonly string[] TextExtensions = [".txt", ".json", ".bytes", ".lua", ".csv", ".xml"];

    /// <summary>
    /// The kind is part of the key because one path can give several assets: "ui/icon" may be held
    /// as a texture and as a sprite. One asset can also sit under two keys, its own kind and
    /// object.
    /// </summary>
    private readonly Dictionary<(string Path, Type Kind), object> loaded = [];

    public string Root { get; } = root;

    public EngineWorld? World { get; } = world;

    public object? Load(string path, Type type)
    {
        var kind = KindOf(type);
        if (kind is null)
        {
            Log.Error($"Failed to load resource '{path}': {type.Name} is not a kind of resource.");
            return null;
        }
        // An asset destroyed elsewhere doesn't count as cached; it is read again and its entry
        // replaced.
        if (loaded.TryGetValue((path, kind), out var cached) && cached is not EngineObject { IsDestroyed: true })
        {
            return cached;
        }
        object? asset;
        try
        {
            asset = Read(path, kind);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or JsonException or UnauthorizedAccessException)
        {
            Log.Error($"Failed to load resource '{path}': {e.Message.TrimEnd('.')}.");
            return null;
        }
        // A miss isn't remembered, so a file added later, or a template asked for before a world
        // was running, can still load on a later call.
        if (asset is not null)
        {
            loaded[(path, kind)] = asset;
        }
        return asset;
    }

    /// <summary>Forgets and destroys everything loaded.</summary>
    public void UnloadAll()
    {
        foreach (var asset in loaded.Values)
        {
            // An asset held under two keys comes up twice; the check skips it once it is
            // destroyed.
            if (asset is EngineObject { IsDestroyed: false } engineObject)
            {
                EngineObject.DestroyImmediate(engineObject);
            }
        }
        loaded.Clear();
    }

    /// <summary>Forgets and destroys what <paramref name="used"/> does not hold; returns how many went.</summary>
    public int UnloadUnused(UsedAssets used)
    {
        var unused = loaded.Where(p => !used.Contains(p.Value)).ToList();
        foreach (var (key, asset) in unused)
        {
            loaded.Remove(key);
            // Destroys an asset only when its last key is gone: if it sits under both Texture2D
            // and object, the first pass removes a key and the second destroys it. The returned
            // number counts keys, so such an asset adds 2.
            if (asset is EngineObject { IsDestroyed: false } engineObject && !loaded.ContainsValue(asset))
            {
                EngineObject.DestroyImmediate(engineObject);
            }
        }
        return unused.Count;
    }

    public void Unload(object asset)
    {
        // Drops the object's keys but doesn't destroy it, so whoever holds it keeps it and the
        // next Load reads a new one.
        foreach (var key in loaded.Where(p => ReferenceEquals(p.Value, asset)).Select(p => p.Key).ToList())
        {
            loaded.Remove(key);
        }
    }

    // Inside a resources template or material, a path names another resource, else an asset of a loaded bundle.
    object? IDocumentAssets.Find(string path, Type type) =>
        (AssetPaths.IsSafe(path) && KindOf(type) is not null ? Load(path, type) : null) ?? AssetBundle.FindAsset(path, type, null);

    /// <summary>
    /// Texture and Texture2D share one kind, so an image is decoded and cached once for both. Null
    /// marks a type that isn't a resource, which lets IDocumentAssets.Find turn to the bundles
    /// without Load logging an error.
    /// </summary>
    private static Type? KindOf(Type type) =>
        type == typeof(Texture) || type == typeof(Texture2D) ? typeof(Texture2D)
        : type == typeof(Sprite) || type == typeof(Font) || type == typeof(Material) || type == typeof(GameObject)
          || type == typeof(TextAsset) || type == typeof(AudioClip) ? type
        : type == typeof(object) || type == typeof(Asset) ? typeof(object)
        : null;

    private object? Read(string path, Type kind)
    {
        if (kind == typeof(object))
        {
            return ReadAny(path);
        }
        var name = Path.GetFileName(path);
        if (kind == typeof(Texture2D))
        {
            return Find(path, ImageExtensions) is { } file ? ReadTexture(file, name) : null;
        }
        if (kind == typeof(Sprite))
        {
            return Find(path, ImageExtensions) is { } file ? ReadSprite(path, file, name) : null;
        }
        if (kind == typeof(Font))
        {
            return Find(path, FontExtensions) is { } file ? new Font(name, File.ReadAllBytes(file)) : null;
        }
        if (kind == typeof(AudioClip))
        {
            return Find(path, AudioExtensions) is { } file ? AudioClipDecoder.Decode(name, File.ReadAllBytes(file)) : null;
        }
        if (kind == typeof(TextAsset))
        {
            return Find(path, TextExtensions) is { } file ? new TextAsset(name, File.ReadAllBytes(file)) : null;
        }
        if (kind == typeof(Material))
        {
            return Find(path, [".mat.json"]) is { } file ? MaterialSource.Parse(File.ReadAllBytes(file), name).Make(name, "Resources", this) : null;
        }
        return Find(path, [".prefab.json"]) is { } prefab ? ReadTemplate(prefab, name) : null;
    }

    // Without a kind: the first kind whose file is there, in the order of the kinds above.
    private object? ReadAny(string path)
    {
        // Goes through Load, so the asset is cached under its own kind as well as under object. A
        // file that fails to read is logged and the search moves on to the next kind. Sprite isn't
        // listed: an image comes back as a texture.
        foreach (var kind in (Type[])[typeof(Texture2D), typeof(GameObject), typeof(Material), typeof(Font), typeof(AudioClip), typeof(TextAsset)])
        {
            if (Load(path, kind) is { } asset)
            {
                return asset;
            }
        }
        return null;
    }

    private string? Find(string path, string[] extensions)
    {
        // The first extension that exists wins, so "icon.png" hides "icon.jpg".
        foreach (var extension in extensions)
        {
            var file = Path.Combine(Root, path + extension);
            if (File.Exists(file))
            {
                return file;
            }
        }
        return null;
    }

    private static Texture2D ReadTexture(string file, string name)
    {
        if (!ImageCodec.TryDecode(File.ReadAllBytes(file), out var width, out var height, out var pixels))
        {
            throw new InvalidDataException($"'{Path.GetFileName(file)}' is not a PNG or JPEG image");
        }
        var texture = new Texture2D(width, height, pixels, name);
        texture.Apply();
        return texture;
    }

    private Sprite? ReadSprite(string path, string file, string name)
    {
        // Going through the cache makes the sprite and a direct texture load of the same path
        // share one texture.
        if (Load(path, typeof(Texture2D)) is not Texture2D texture)
        {
            return null;
        }
        var pivot = new Vector2(0.5f, 0.5f);
        var border = Vector4.Zero;
        var pixelsPerUnit = 100f;
        // For "icon.png" this is "icon.sprite.json". Without that file the defaults above stand,
        // and a property that is absent, or an array of another length, also leaves its default.
        var sidecar = Path.ChangeExtension(file, null) + ".sprite.json";
        if (File.Exists(sidecar))
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(sidecar));
            var root = document.RootElement;
            if (root.TryGetProperty("pivot", out var p) && p.GetArrayLength() == 2)
            {
                pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
            }
            if (root.TryGetProperty("border", out var b) && b.GetArrayLength() == 4)
            {
                border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
            }
            if (root.TryGetProperty("pixelsPerUnit", out var u) && u.ValueKind == JsonValueKind.Number)
            {
                pixelsPerUnit = u.GetSingle();
            }
            if (root.TryGetProperty("filterMode", out var f) && Enum.TryParse<FilterMode>(f.GetString(), out var filter))
            {
                // This is set on the shared texture, so it also applies to others who loaded it.
                texture.filterMode = filter;
            }
        }
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit, border, name);
    }

    private GameObject? ReadTemplate(string file, string name)
    {
        if (EngineWorld.Current is null)
        {
            Log.Error($"Failed to load resource '{name}': no engine world is running.");
            return null;
        }
        var document = SceneDocument.Parse(name, File.ReadAllBytes(file));
        if (document.Kind != DocumentKind.Template)
        {
            throw new InvalidDataException($"'{Path.GetFileName(file)}' holds a {document.Kind} document, not a template");
        }
        // Passing this folder lets asset paths inside the template resolve through
        // IDocumentAssets.Find. Only the first object built is returned and cached.
        return DocumentBuilder.Build(document, null, this)[0];
    }
}
