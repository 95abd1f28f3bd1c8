using Kiln.Engine.Lua;
using Kiln.Engine.Platform;

namespace Kiln.Load;

public partial class LoadTask
{
    public int loaderCount = 1;

    protected readonly List<Loader> loaders = [];
    protected readonly Dictionary<string, LoadGroup> groupDict = new(StringComparer.Ordinal);
    protected readonly List<LoadGroup> groupList = [];

    /// <summary>Loads running now (for the profiler).</summary>
    [LuaHidden]
    public int LoadsInFlight => loaders.Count;

    /// <summary>Loads registered in groups and not started yet (for the profiler).</summary>
    [LuaHidden]
    public int LoadsQueued
    {
        get
        {
            var queued = 0;
            foreach (var group in groupList)
            {
                queued += group.args.Count;
            }
            return queued;
        }
    }

    /// <summary>The first loader of each path in flight; later loaders of the path wait for it.</summary>
    private readonly Dictionary<string, Loader> inFlight = new(StringComparer.Ordinal);

    /// <summary>
    /// Registers a group: one of a registered name only adds its finish callbacks to that group; a new one gets
    /// its dependencies inserted before the bundles that need them and each path once. A group without a name
    /// is refused.
    /// </summary>
    [LuaHidden]
    public void Load(LoadGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (string.IsNullOrEmpty(group.name))
        {
            Log.Error($"Failed to register load group '{string.Join(", ", group.paths)}': the group has no name.");
            return;
        }
        if (groupDict.TryGetValue(group.name, out var registered))
        {
            registered.onFinish += group.onFinish;
            registered.onFinish1 += group.onFinish1;
            return;
        }
        groupDict[group.name] = group;
        groupList.Add(group);
        if (group.dependence)
        {
            group.paths = WithDependencies(group.paths);
        }
        group.Init();
        LocalUpdate();
    }

    /// <summary>Whether a group of that name is registered and not yet finished or cancelled.</summary>
    [LuaHidden]
    public bool HasGroup(string name) => groupDict.ContainsKey(name);

    /// <summary>Cancels a registered group: none of its callbacks runs; its loads in flight still fill the cache.</summary>
    public void Cancel(string? name)
    {
        if (name is null || !groupDict.Remove(name, out var group))
        {
            return;
        }
        groupList.Remove(group);
        group.Cancel();
    }

    public void CancelAllGroups()
    {
        foreach (var group in groupList.ToArray())
        {
            Cancel(group.name);
        }
    }

    /// <summary>Starts queued requests of the head group up to <see cref="loaderCount"/> and completes finished groups.</summary>
    public void LocalUpdate()
    {
        while (loaders.Count < loaderCount && groupList.Count > 0)
        {
            var head = groupList[0];
            if (head.isFinish)
            {
                groupList.RemoveAt(0);
                groupDict.Remove(head.name!);
                head.Finish();
                continue;
            }
            while (loaders.Count < loaderCount && !head.isUnInit && head.args.Count > 0)
            {
                var request = head.args.Dequeue();
                if (cache is not null && cache.Has(request.path))
                {
                    head.finishCount++;
                    continue;
                }
                StartLoader(head, request);
            }
            return;
        }
    }

    /// <summary>A loader ended: it leaves the loads in flight, its group counts it, the scheduler runs.</summary>
    public void DoFinish(Loader loader)
    {
        loaders.Remove(loader);
        var path = loader.arg?.path;
        if (path is not null && inFlight.TryGetValue(path, out var first) && ReferenceEquals(first, loader))
        {
            inFlight.Remove(path);
        }
        if (stat && path is not null && loader.arg is { } request)
        {
            useTimes.TryAdd(path, request.useTime);
        }
        if (loader.group is { } group)
        {
            group.TryFinish(loader);
        }
        else
        {
            loader.UnInit();
        }
        LocalUpdate();
    }

    private void StartLoader(LoadGroup group, LoadArg request)
    {
        var loader = new Loader { arg = request, group = group };
        if (inFlight.TryGetValue(request.path, out var first))
        {
            loader.leader = first;
        }
        else
        {
            inFlight[request.path] = loader;
        }
        loaders.Add(loader);
        var routine = StartRoutine(loader.Load(this));
        if (!routine.isDone)
        {
            loader.coroutine = routine;
        }
    }

    private List<string> WithDependencies(List<string> paths)
    {
        var expanded = new List<string>(paths.Count);
        foreach (var path in paths)
        {
            if (manifest is not null && !string.IsNullOrWhiteSpace(path))
            {
                expanded.AddRange(manifest.GetAllDependencies(path));
            }
            expanded.Add(path);
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        return expanded.Where(seen.Add).ToList();
    }
}
