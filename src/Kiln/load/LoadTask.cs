using Kiln.Asset;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Load;

/// <summary>
/// Holds the load paths, the bundle catalogue and the loaders: resolves logical paths against the store, the
/// packaged files and the content server, and schedules the load groups.
/// </summary>
[LuaClass]
public partial class LoadTask : ScriptBehaviour
{
    /// <summary>Seconds a download may go without receiving data before it counts as failed.</summary>
    public const float DefaultDownloadStallTimeout = 30f;

    public const long DefaultMaxFileBytes = 64L * 1024 * 1024;

    public string storePath = string.Empty;
    public string streamPath = string.Empty;
    public string? cdnURL;
    public AssetBundleManifest? manifest;
    public float downloadStallTimeout = DefaultDownloadStallTimeout;

    /// <summary>The most bytes a bundle file of the store or the packaged files may hold.</summary>
    public long maxBundleBytes = AssetBundle.DefaultMaxFileBytes;

    /// <summary>The most bytes a file read whole (<see cref="ReadBytes"/>, <see cref="ReadText"/>, so "data.uc") may hold.</summary>
    public long maxFileBytes = DefaultMaxFileBytes;
    public bool stat;

    protected readonly HashSet<string> pathDict = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, string> hashDict = new(StringComparer.Ordinal);
    protected readonly HashSet<string> safeDict = new(StringComparer.Ordinal);
    protected readonly Dictionary<string, float> useTimes = new(StringComparer.Ordinal);
    private readonly LoadFolder storeFolder = new();
    private readonly LoadFolder streamFolder = new();

    public AssetCache? cache { get; protected set; }

    public string GetStorePath(string path) => TextFormat.Format("{0}/{1}", storePath, path);

    public string GetStreamPath(string path) => TextFormat.Format("{0}/{1}", streamPath, path);

    public string GetCDNURL(string path) => TextFormat.Format("{0}/{1}", cdnURL, path);

    public string GetWWWStreamPath(string path)
    {
        var stream = GetStreamPath(path);
        return stream.Contains("file://", StringComparison.Ordinal) ? stream : "file://" + stream;
    }

    public string ToRealPath(string path) => hashDict.TryGetValue(path, out var real) ? real : path;

    /// <summary>The store's file for a relative path; none without a store folder or for a path leading outside it.</summary>
    internal string? StoreFile(string path) => storeFolder.FileOf(storePath, path);

    /// <summary>The packaged file for a relative path; none without a packaged folder or for a path leading outside it.</summary>
    internal string? PackagedFile(string path) => streamFolder.FileOf(streamPath, path);

    /// <summary>The store's file for a relative path, to be read only while its links keep it inside the store.</summary>
    internal LocalFile? StoreLocal(string path) => storeFolder.LocalOf(storePath, path);

    /// <summary>The packaged file for a relative path, to be read only while its links keep it inside the packaged folder.</summary>
    internal LocalFile? PackagedLocal(string path) => streamFolder.LocalOf(streamPath, path);

    public bool IsSafePath(string path) => safeDict.Count == 0 || safeDict.Contains(path);

    public bool HasPath(string path) => pathDict.Contains(path);

    public void SetManifest(AssetBundleManifest? manifest)
    {
        this.manifest = manifest;
        pathDict.Clear();
        if (manifest is not null)
        {
            pathDict.UnionWith(manifest.GetAllAssetBundles());
        }
    }

    public void SetCache(AssetCache? cache) => this.cache = cache;

    public void BeginStat()
    {
        useTimes.Clear();
        stat = true;
    }

    public void EndStat()
    {
        foreach (var (path, seconds) in useTimes)
        {
            Log.Info(TextFormat.Format("LoadTime {0}:{1:f3}", path, seconds));
        }
        useTimes.Clear();
        stat = false;
    }

    protected override void Update() => LocalUpdate();

    protected override void OnDestroy()
    {
        loaders.Clear();
        groupList.Clear();
        groupDict.Clear();
        inFlight.Clear();
        pathDict.Clear();
        cache = null;
        manifest = null;
    }
}
