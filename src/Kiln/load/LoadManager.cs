/*
 * Forwards static calls to the manager that Awake puts in the singleton slot and OnDestroy
 * releases; a load requested while the slot is empty is dropped and its callback does not run. The
 * group loads only shape their arguments and meet in Register, which builds a LoadGroup for the
 * inherited Load. Paths, manifest and the safe and hash tables belong to the instance, so set them
 * once a manager exists and again for a new one. The debug flag and the ID counter are static and
 * outlive it.
 */
using Kiln.Base;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>The application's loading service; its static operations act on the live instance and do nothing without one.</summary>
[LuaClass]
public class LoadManager : LoadTask
{
    /// <summary>
    /// Register copies this into each group's template, so a change affects only groups registered
    /// later.
    /// </summary>
    public static bool debug;
    private static int autoID = 1;

    public static LoadManager? Instance => SingletonSlot<LoadManager>.Current;

    /// <summary>
    /// Returns the counter's value before raising it: "AutoID_1", then "AutoID_2"; the increment is
    /// not synchronised between threads.
    /// </summary>
    public static string GetAutoID() => "AutoID_" + autoID++;

    public static void SetLoaderCount(int loaderCount)
    {
        if (Instance is { } manager)
        {
            manager.loaderCount = loaderCount;
        }
    }

    public static void Load(string name, string[] paths, Action? onFinish) => Register(name, paths, null, onFinish);

    /// <summary>
    /// The path doubles as the group's name.
    /// </summary>
    public static void LoadSingle(string path, Action? onFinish) => Register(path, [path], null, onFinish);

    public static void LoadProgress(string name, string[] paths, Action<float>? onLoading, Action? onFinish) =>
        Register(name, paths, onLoading, onFinish);

    /// <summary>
    /// The closure carries data to the callback; a null callback stays null rather than becoming a
    /// closure that would fail when run.
    /// </summary>
    public static void LoadBindInt(string name, string[] paths, Action<int>? onFinish, int data) =>
        Register(name, paths, null, onFinish is null ? null : () => onFinish(data));

    public static void LoadBindString(string name, string[] paths, Action<string>? onFinish, string data) =>
        Register(name, paths, null, onFinish is null ? null : () => onFinish(data));

    public static void Cannel(string? name) => Instance?.Cancel(name);

    public static void CancelAll() => Instance?.CancelAllGroups();

    public static void LoadText(string path, Action<string>? onFinish) => Instance?.ReadText(path, onFinish);

    public static void LoadTextInSteam(string path, Action<string>? onFinish) => Instance?.ReadTextInStream(path, onFinish);

    public static void LoadBytes(string path, Action<byte[]>? onFinish) => Instance?.ReadBytes(path, onFinish);

    public static void ReadABInSteam(string path) => Instance?.ReadBundleInStream(path);

    public static void SetPath(string storePath, string streamPath)
    {
        if (Instance is { } manager)
        {
            manager.storePath = storePath;
            manager.streamPath = streamPath;
        }
    }

    public static void SetCDN(string? cdnURL)
    {
        if (Instance is { } manager)
        {
            manager.cdnURL = cdnURL;
        }
    }

    public static void SetABManifest(AssetBundleManifest? mainfest) => Instance?.SetManifest(mainfest);

    /// <summary>
    /// Adds to the paths already set; a null list throws only when a manager exists, because ?.
    /// otherwise skips the argument.
    /// </summary>
    public static void SetSafePaths(string[] paths) => Instance?.safeDict.UnionWith(Given(paths, "set", "safe paths"));

    public static void ClearSafePaths() => Instance?.safeDict.Clear();

    /// <summary>Pairs of logical path and real path; an unpaired last entry is an error after the pairs before it are stored.</summary>
    public static void SetHashPaths(string[] kvs)
    {
        Given(kvs, "set", "hash paths");
        if (Instance is not { } manager)
        {
            return;
        }
        // Five entries store pairs 0-1 and 2-3, then entry 4 is named in the exception below; a
        // repeated logical path keeps its last real path.
        for (var i = 0; i + 1 < kvs.Length; i += 2)
        {
            manager.hashDict[kvs[i]] = kvs[i + 1];
        }
        if (kvs.Length % 2 != 0)
        {
            throw new ArgumentException($"Failed to set hash paths '{kvs[^1]}': the last logical path has no real path.");
        }
    }

    public static void ClearHashPaths() => Instance?.hashDict.Clear();

    public static bool HasABPath(string path) => Instance?.HasPath(path) ?? false;

    /// <summary>
    /// An empty list gives true with a manager, but false without one.
    /// </summary>
    public static bool HasABPaths(string[] paths) => Instance is { } manager && Given(paths, "check", "bundle paths").All(manager.HasPath);

    /// <summary>
    /// Unlike its neighbours, this throws without a manager, just as it does without a manifest.
    /// </summary>
    public static string[] GetAllABPaths() =>
        (Instance?.manifest ?? throw new InvalidOperationException("Failed to list bundles 'manifest': no manifest is set.")).GetAllAssetBundles();

    public static bool HasStoreFile(string abpath) => Instance?.StoreHolds(abpath) ?? false;

    public static string ToStorePath(string abpath) => Instance?.GetStorePath(abpath) ?? abpath;

    protected override void Awake() => SingletonSlot<LoadManager>.Claim(this);

    protected override void OnDestroy()
    {
        // Base teardown runs while this instance has not yet been released from the slot.
        base.OnDestroy();
        SingletonSlot<LoadManager>.Release(this);
    }

    // A missing list from a script is refused in our form rather than with the runtime's null text.
    private static string[] Given(string[]? paths, string operation, string? thing) =>
        paths ?? throw new ArgumentException($"Failed to {operation} '{thing}': no list of paths given.");

    private static void Register(string name, string[] paths, Action<float>? onLoading, Action? onFinish)
    {
        // The group gets its own copy of the list, so the caller may change its array afterwards.
        Instance?.Load(new LoadGroup
        {
            name = name,
            template = new LoadArg { isDebug = debug },
            paths = [.. Given(paths, "load", name)],
            onLoading = onLoading,
            onFinish = onFinish,
        });
    }
}
