using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets;

/// <summary>
/// The resources built into the game: the files under "Assets/Resources/" of the game folder, loaded by path
/// without extension ("ui/icon"). A path with "..", an empty segment, a leading "/" or a "\" is refused with the
/// log line "Unsafe Path:PATH" and loads nothing; a path that names no file loads nothing.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    private static ResourceFolder? folder;

    /// <summary>The resources folder: "Resources" under <see cref="Application.dataPath"/>.</summary>
    public static string path => Folder().Root;

    public static T? Load<T>(string path)
        where T : class => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> of kind <paramref name="type"/> (texture, sprite, font, template, material, text, audio clip), or none.</summary>
    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!AssetPaths.IsSafe(path))
        {
            Log.Error($"Unsafe Path:{path}");
            return null;
        }
        return Folder().Load(path, type);
    }

    /// <summary>The first resource of any kind at <paramref name="path"/>, or none.</summary>
    public static object? Load(string path) => Load(path, typeof(object));

    public static Texture2D? LoadTexture(string path) => Load<Texture2D>(path);

    public static Sprite? LoadSprite(string path) => Load<Sprite>(path);

    public static Font? LoadFont(string path) => Load<Font>(path);

    /// <summary>The template (an inactive object tree to clone) at <paramref name="path"/>.</summary>
    public static GameObject? LoadTemplate(string path) => Load<GameObject>(path);

    public static Material? LoadMaterial(string path) => Load<Material>(path);

    public static TextAsset? LoadText(string path) => Load<TextAsset>(path);

    public static AudioClip? LoadAudioClip(string path) => Load<AudioClip>(path);

    /// <summary>Forgets one loaded resource; the next load reads it again.</summary>
    public static void UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        folder?.Unload(asset);
    }

    /// <summary>Destroys every loaded resource.</summary>
    public static void UnloadAll()
    {
        folder?.UnloadAll();
    }

    /// <summary>
    /// Destroys the loaded resources that nothing uses: no object of the loaded scenes refers to them (directly or
    /// through a material, sprite or template it refers to), nor does anything in <paramref name="alsoUsed"/>.
    /// Returns how many were unloaded.
    /// </summary>
    public static int UnloadUnusedAssets(IEnumerable<object>? alsoUsed = null) =>
        folder is null ? 0 : folder.UnloadUnused(UsedAssets.Find(alsoUsed));

    // Each engine world has its own data path and its own loaded resources.
    private static ResourceFolder Folder()
    {
        var root = Path.Combine(Application.dataPath, FolderName);
        var world = Loop.EngineWorld.Current;
        if (folder is null || folder.Root != root || folder.World != world)
        {
            folder = new ResourceFolder(root, world);
        }
        return folder;
    }
}
