using System.Collections;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Lua;
using Kiln.Engine.Net;
using Kiln.Engine.Platform;
using Kiln.Util;

namespace Kiln.Load;

/// <summary>
/// One bundle load in flight. It looks for the bundle in the asset cache, the store, the packaged files and on
/// the content server, in that order, keeps a good download in the store, and caches the bundle under its
/// logical path. A failed load ends <see cref="LoaderState.Loaded"/> without an object.
/// </summary>
[LuaClass]
public partial class Loader
{
    public LoaderState state;
    public LoadArg? arg;
    public LoadGroup? group;
    public Routine? coroutine;
    public AssetBundleCreateRequest? abRequest;
    public AssetBundle? assetBundle;
    public object? obj;

    /// <summary>The loader of the same path already in flight that this one waits for.</summary>
    internal Loader? leader;

    /// <summary>What the load gave, kept after <see cref="UnInit"/> for loaders that waited on this one.</summary>
    internal object? result;

    internal bool finished;

    public void UnInit()
    {
        arg = null;
        group = null;
        coroutine = null;
        abRequest = null;
        assetBundle = null;
        obj = null;
    }

    /// <summary>The loader's routine; its first step runs when the scheduler starts it.</summary>
    public IEnumerator Load(LoadTask task)
    {
        var request = arg!;
        var path = request.path;
        if (path.Contains(".ubos", StringComparison.Ordinal))
        {
            request.format = LoaderFileFormat.BUNDLE_OBJECTS;
        }
        else if (path.Contains(".ub", StringComparison.Ordinal))
        {
            request.format = LoaderFileFormat.BUNDLE;
        }
        if (request.isDebug)
        {
            DebugUtil.Log(TextFormat.Format("Load begin:{0} {1}", request.group, path));
        }
        state = LoaderState.Init;
        request.startTime = Time.realtimeSinceStartup;
        Notify(request.onState);

        if (leader is not null)
        {
            while (!leader.finished)
            {
                yield return null;
            }
            if (task.cache?.TryGet(path, out var shared) != true)
            {
                shared = leader.result;
            }
            yield return FinishWith(task, shared, "Load end form cache:{0} {1}");
            yield break;
        }
        if (task.cache is not null && task.cache.TryGet(path, out var cached))
        {
            yield return FinishWith(task, cached, "Load end form cache:{0} {1}");
            yield break;
        }
        var realPath = task.ToRealPath(path);
        if (!task.IsSafePath(path) || !LoadPaths.IsSafe(path) || !LoadPaths.IsSafe(realPath))
        {
            Log.Error(TextFormat.Format("Unsafe Path:{0}", path));
            Done(task, null);
            yield break;
        }

        state = LoaderState.Loading;
        // The store's copy comes before the packaged one; a copy that is missing or yields no bundle is passed
        // over, and the existence checks run with the read, off the main thread.
        var files = LocalFiles(task, realPath);
        if (files.Length > 0)
        {
            yield return ReadFile(task, files);
        }
        if (assetBundle is null && !string.IsNullOrEmpty(task.cdnURL))
        {
            yield return Download(task, realPath);
        }

        obj = assetBundle;
        if (request.isCache && obj is not null)
        {
            task.cache?.Set2(path, obj);
        }
        request.stopTime = Time.realtimeSinceStartup;
        state = LoaderState.Loaded;
        Notify(request.onState);
        Notify(request.onLoaded);
        if (request.isDebug)
        {
            DebugUtil.Log(TextFormat.Format("Load end form disk:{0} {1} {2} {3}", request.group, path, realPath, request.useTime));
        }
        Done(task, obj);
    }

    private IEnumerator FinishWith(LoadTask task, object? found, string line)
    {
        var request = arg!;
        request.stopTime = Time.realtimeSinceStartup;
        state = LoaderState.Loaded;
        obj = found;
        Notify(request.onState);
        Notify(request.onLoaded);
        yield return null;
        if (request.isDebug)
        {
            DebugUtil.Log(TextFormat.Format(line, request.group, request.path));
        }
        Done(task, found);
    }

    // A callback that fails is logged and the load goes on, so that its group still completes.
    private void Notify(LoadDelegate? callback)
    {
        try
        {
            callback?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Progress(float progress)
    {
        try
        {
            group?.OnLoading(progress);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    private void Done(LoadTask task, object? loaded)
    {
        result = loaded;
        finished = true;
        task.DoFinish(this);
    }

    private static LocalFile[] LocalFiles(LoadTask task, string realPath)
    {
        var store = task.StoreLocal(realPath);
        var packaged = task.PackagedLocal(realPath);
        return (store, packaged) switch
        {
            ({ } s, { } p) => [s, p],
            ({ } s, null) => [s],
            (null, { } p) => [p],
            _ => [],
        };
    }

    private IEnumerator ReadFile(LoadTask task, LocalFile[] files)
    {
        var request = AssetBundle.LoadFromFirstFileAsync(task.maxBundleBytes, files);
        abRequest = request;
        while (!request.isDone)
        {
            Notify(arg!.onLoading);
            Progress(request.progress);
            yield return null;
        }
        yield return null;
        Progress(1f);
        assetBundle = request.assetBundle;
    }
}
