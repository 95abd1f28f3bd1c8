using Kiln.Engine.Assets.Documents;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Assets.Bundles;

/// <summary>
/// A loaded bundle of named assets. Textures, sprites, fonts, audio, text, curves and the manifest exist once the
/// bundle is loaded; materials and templates are made on their first load, when the bundles they refer to may
/// be loaded too. <see cref="Unload"/> with true destroys every asset made from the bundle.
/// </summary>
public sealed partial class AssetBundle : IDocumentAssets
{
    private static readonly List<AssetBundle> Loaded = [];

    private readonly PreparedAsset[] entries;
    private readonly object?[] made;

    private AssetBundle(PreparedBundle prepared)
    {
        name = prepared.Toc.Name;
        dependencies = prepared.Toc.Dependencies;
        entries = [.. prepared.Assets];
        made = new object?[entries.Length];
    }

    /// <summary>The bundle's name as its table of contents gives it (its path among the bundles, "ui/login.ubos").</summary>
    public string name { get; }

    public IReadOnlyList<string> dependencies { get; }

    /// <summary>True when the bundle holds scenes.</summary>
    public bool isStreamedSceneAssetBundle => entries.Any(e => e.Entry.Type == BundleFormat.SceneType);

    public bool isUnloaded { get; private set; }

    public static IReadOnlyList<AssetBundle> GetAllLoadedAssetBundles()
    {
        lock (Loaded)
        {
            return [.. Loaded];
        }
    }

    /// <summary>The most bytes a bundle file may hold unless the caller gives another limit.</summary>
    public const long DefaultMaxFileBytes = 256L * 1024 * 1024;

    /// <summary>Reads a bundle file now; a missing, unreadable, special, oversized or malformed file gives none and an error line.</summary>
    public static AssetBundle? LoadFromFile(string path) => LoadFromFile(new LocalFile(path), DefaultMaxFileBytes);

    /// <summary>Reads a bundle file now, kept inside its folder and to <paramref name="maxBytes"/>; a failure gives none and an error line.</summary>
    [LuaHidden]
    public static AssetBundle? LoadFromFile(LocalFile file, long maxBytes)
    {
        byte[] data;
        try
        {
            data = file.ReadAll(maxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Failed to load asset bundle '{file.Path}': {AssetBundleCreateRequest.Reason(e)}");
            return null;
        }
        return LoadFromMemoryCore(data, file.Path);
    }

    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        return LoadFromMemoryCore(binary, "memory");
    }

    /// <summary>Reads and decodes the file on a load worker; the bundle is made on the main thread.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path)
    {
        var request = new AssetBundleCreateRequest();
        request.Start(path, () => new LocalFile(path).ReadAll(DefaultMaxFileBytes));
        return request;
    }

    /// <summary>
    /// Reads and decodes, on a load worker, the first of <paramref name="paths"/> that exists and holds a bundle
    /// (a local copy before the shipped one, say). Missing files are passed over without a word; a file that
    /// cannot be read or decoded gets an error line and the next one is tried.
    /// </summary>
    public static AssetBundleCreateRequest LoadFromFirstFileAsync(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return LoadFromFirstFileAsync(DefaultMaxFileBytes, [.. paths.Select(p => new LocalFile(p))]);
    }

    /// <summary>
    /// As <see cref="LoadFromFirstFileAsync(string[])"/>, each file kept inside its folder and to
    /// <paramref name="maxBytes"/>: a file that breaks either is logged and passed over like an unreadable one.
    /// </summary>
    [LuaHidden]
    public static AssetBundleCreateRequest LoadFromFirstFileAsync(long maxBytes, params LocalFile[] files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var request = new AssetBundleCreateRequest();
        request.StartFirstOf([.. files], maxBytes);
        return request;
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary)
    {
        ArgumentNullException.ThrowIfNull(binary);
        var request = new AssetBundleCreateRequest();
        request.Start("memory", () => binary);
        return request;
    }

    public string[] GetAllAssetNames() => entries.Where(e => e.Entry.Type != BundleFormat.SceneType).Select(e => e.Entry.Name).Distinct().ToArray();

    public string[] GetAllScenePaths() => entries.Where(e => e.Entry.Type == BundleFormat.SceneType).Select(e => e.Entry.Name).ToArray();

    public bool Contains(string name) => IndexOf(name, null) >= 0;

    /// <summary>The asset of that name; when several share it (a texture and its sprite), the last one listed.</summary>
    public object? LoadAsset(string name) => LoadAsset(name, typeof(object));

    [LuaHidden]
    public T? LoadAsset<T>(string name)
        where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>The last listed asset of that name that is a <paramref name="type"/>; none when there is none.</summary>
    [LuaHidden]
    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        if (isUnloaded)
        {
            return null;
        }
        var index = IndexOf(name, type);
        return index < 0 ? null : Make(index);
    }

    /// <summary>Every asset in the bundle's order, scenes excepted.</summary>
    public object[] LoadAllAssets() => LoadAllAssets(typeof(object));

    [LuaHidden]
    public T[] LoadAllAssets<T>()
        where T : class => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    [LuaHidden]
    public object[] LoadAllAssets(Type type)
    {
        var result = new List<object>();
        for (var i = 0; i < entries.Length && !isUnloaded; i++)
        {
            if (entries[i].Entry.Type != BundleFormat.SceneType && Fits(i, type) && Make(i) is { } asset)
            {
                result.Add(asset);
            }
        }
        return [.. result];
    }

    /// <summary>Every asset with its name, in the bundle's order, scenes excepted; names may repeat (a texture and its sprite).</summary>
    public (string Name, object Asset)[] LoadAllAssetsWithNames()
    {
        var result = new List<(string, object)>();
        for (var i = 0; i < entries.Length && !isUnloaded; i++)
        {
            if (entries[i].Entry.Type != BundleFormat.SceneType && Make(i) is { } asset)
            {
                result.Add((entries[i].Entry.Name, asset));
            }
        }
        return [.. result];
    }

    /// <summary>
    /// Releases the bundle. With <paramref name="unloadAllLoadedObjects"/> every asset made from it is destroyed
    /// (templates with their objects); without, those assets stay usable and only the bundle's data goes.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (isUnloaded)
        {
            return;
        }
        isUnloaded = true;
        lock (Loaded)
        {
            Loaded.Remove(this);
        }
        for (var i = 0; i < made.Length; i++)
        {
            if (unloadAllLoadedObjects && made[i] is { } asset)
            {
                Release(asset);
            }
            made[i] = null;
            entries[i] = entries[i] with { Payload = string.Empty };
        }
    }

    public override string ToString() => $"{name} (AssetBundle)";

    /// <summary>The document of a scene in this bundle, or none.</summary>
    internal SceneDocument? FindScene(string sceneName)
    {
        for (var i = entries.Length - 1; i >= 0 && !isUnloaded; i--)
        {
            if (entries[i].Entry.Type == BundleFormat.SceneType && entries[i].Entry.Name == sceneName)
            {
                return (SceneDocument)entries[i].Payload;
            }
        }
        return null;
    }

    /// <summary>Resolves a document's asset path: a bare name in this bundle, "bundle/name" in that loaded bundle.</summary>
    object? IDocumentAssets.Find(string path, Type type) => FindAsset(path, type, this);

    /// <summary>The asset at "bundle/name" among the loaded bundles (the last loaded first); a bare name looks in <paramref name="home"/>.</summary>
    internal static object? FindAsset(string path, Type type, AssetBundle? home)
    {
        var slash = path.LastIndexOf('/');
        if (slash < 0)
        {
            return home?.LoadAsset(path, type);
        }
        var bundleName = path[..slash];
        var assetName = path[(slash + 1)..];
        if (home is not null && bundleName == home.name)
        {
            return home.LoadAsset(assetName, type);
        }
        var bundles = GetAllLoadedAssetBundles();
        for (var i = bundles.Count - 1; i >= 0; i--)
        {
            if (bundles[i].name == bundleName)
            {
                return bundles[i].LoadAsset(assetName, type);
            }
        }
        return null;
    }

    internal static AssetBundle Create(PreparedBundle prepared)
    {
        var bundle = new AssetBundle(prepared);
        bundle.MakeEager();
        lock (Loaded)
        {
            Loaded.Add(bundle);
        }
        return bundle;
    }

    private static AssetBundle? LoadFromMemoryCore(byte[] binary, string source)
    {
        try
        {
            return Create(BundleReader.Read(binary));
        }
        catch (Exception e)
        {
            Log.Error($"Failed to load asset bundle '{source}': {AssetBundleCreateRequest.Reason(e)}");
            return null;
        }
    }

    private int IndexOf(string assetName, Type? type)
    {
        for (var i = entries.Length - 1; i >= 0; i--)
        {
            if (entries[i].Entry.Name == assetName && entries[i].Entry.Type != BundleFormat.SceneType && (type is null || Fits(i, type)))
            {
                return i;
            }
        }
        return -1;
    }
}
