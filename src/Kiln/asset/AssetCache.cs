using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Util;

namespace Kiln.Asset;

/// <summary>
/// The keyed cache of loaded bundles and the assets taken out of them. An asset of a bundle is keyed
/// "{bundle path}/{asset name}" and is taken out of its cached bundle on its first get. Entries carry a level
/// and leave only when removed.
/// </summary>
[LuaClass]
public partial class AssetCache : ScriptBehaviour
{
    public const int NORMAL_LEVEL = 0;
    public const int BASE_LEVEL = 1;

    protected readonly Dictionary<string, AssetCacheItem> objDict = new(StringComparer.Ordinal);
    protected readonly List<object?> objList = [];
    protected readonly Queue<int> objIndex = new();
    protected readonly Dictionary<string, int> defaultLevelDict = new(StringComparer.Ordinal);

    public bool Has(string path) => objDict.ContainsKey(path);

    /// <summary>Counts the paths that left the cache; a path found cached stays cached while this count stands still.</summary>
    internal int RemovalCount { get; private set; }

    public bool Has(string[] paths)
    {
        foreach (var path in paths)
        {
            if (!objDict.ContainsKey(path))
            {
                return false;
            }
        }
        return true;
    }

    public bool IsVaild(string path) => Has(path);

    [LuaHidden] // answers through an out parameter, which scripts cannot take
    public bool TryGet(string path, out object? obj)
    {
        if (objDict.TryGetValue(path, out var item))
        {
            obj = item.Obj;
            return true;
        }
        obj = null;
        return false;
    }

    [LuaHidden]
    public T? Get<T>(string path)
        where T : class => DoGet(path) as T;

    [LuaHidden]
    public T? CloneTo<T>(string path, Transform? parent)
        where T : class => Clone<T>(path, parent);

    public void Set(string path, object obj, int level) => DoSet(null, path, obj, level);

    public void Set2(string path, object obj) => DoSet(null, path, obj, defaultLevelDict.TryGetValue(path, out var level) ? level : NORMAL_LEVEL);

    public void SetNormal(string path, object obj) => DoSet(null, path, obj, NORMAL_LEVEL);

    /// <summary>Caches every asset of the bundle cached under <paramref name="path"/>, in the bundle's order.</summary>
    public void UnPack(string path)
    {
        if (!objDict.TryGetValue(path, out var item) || item.Obj is not AssetBundle bundle)
        {
            return;
        }
        foreach (var (name, asset) in bundle.LoadAllAssetsWithNames())
        {
            DoSet(item, TextFormat.Format("{0}/{1}", path, name), asset, item.Level);
        }
    }

    public void SetDefaultLevel(string path, int level) => defaultLevelDict[path] = level;

    public void SetDefaultLevels(string[] paths, int level)
    {
        foreach (var path in paths)
        {
            defaultLevelDict[path] = level;
        }
    }

    public void UnSetDefaultLevel(string path) => defaultLevelDict.Remove(path);

    public void ClearDefaultLevel() => defaultLevelDict.Clear();

    public void SetLevel(string path, int level)
    {
        if (objDict.TryGetValue(path, out var item))
        {
            item.Level = level;
        }
    }

    public void SetLevels(string[] paths, int level)
    {
        foreach (var path in paths)
        {
            SetLevel(path, level);
        }
    }

    public void SetLevelByContains(string contains, int level)
    {
        foreach (var item in objDict.Values.ToArray())
        {
            if (item.Path.Contains(contains, StringComparison.Ordinal))
            {
                item.Level = level;
            }
        }
    }

    public void UnSet(string path, int level)
    {
        if (objDict.TryGetValue(path, out var item) && item.Level == level)
        {
            DoUnSet(item);
        }
    }

    public void UnSet(int level)
    {
        foreach (var path in objDict.Keys.ToArray())
        {
            UnSet(path, level);
        }
    }

    public void UnSet(string path)
    {
        if (objDict.TryGetValue(path, out var item))
        {
            DoUnSet(item);
        }
    }

    public void UnSetByContains(string contains, int level)
    {
        foreach (var path in objDict.Keys.ToArray())
        {
            if (path.Contains(contains, StringComparison.Ordinal))
            {
                UnSet(path, level);
            }
        }
    }

    public void DebugShow() => DebugShow(null);

    public void DebugShow(string? str)
    {
        foreach (var item in objDict.Values.ToArray())
        {
            if (str is null || item.Path.Contains(str, StringComparison.Ordinal))
            {
                DebugUtil.Log(TextFormat.Format("Cache:{0} Type:{1} Level:{2} OK!", item.Path, item.Obj?.GetType().Name ?? "Null", item.Level));
            }
        }
    }

    /// <summary>A new copy of the cached object made by the engine (a template gives a new scene object), when it is a <typeparamref name="T"/>.</summary>
    internal T? Clone<T>(string path, Transform? parent = null)
        where T : class => AssetCopies.Copy(DoGet(path), parent) as T;

    /// <summary>The object under <paramref name="path"/>, or the asset taken out of the bundle its path names.</summary>
    internal object? DoGet(string path)
    {
        if (objDict.TryGetValue(path, out var item))
        {
            return item.Obj;
        }
        var dot = path.LastIndexOf('.');
        var slash = path.LastIndexOf('/');
        if (dot >= slash)
        {
            return null;
        }
        if (!objDict.TryGetValue(path[..slash], out var bundleItem) || bundleItem.Obj is not AssetBundle bundle)
        {
            return null;
        }
        var asset = bundle.LoadAsset(path[(slash + 1)..]);
        if (asset is null)
        {
            return null;
        }
        DoNew(bundleItem, path, asset, bundleItem.Level);
        return asset;
    }

    protected override void Awake() => Clear();

    protected override void OnDestroy() => Clear();

    private void Clear()
    {
        RemovalCount++;
        objDict.Clear();
        objList.Clear();
        objIndex.Clear();
        defaultLevelDict.Clear();
    }
}
