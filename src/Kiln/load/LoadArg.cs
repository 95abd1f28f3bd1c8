using Kiln.Engine.Loop;
using Kiln.Engine.Lua;

namespace Kiln.Load;

/// <summary>One requested bundle: its logical path (also its cache key), its group and its callbacks.</summary>
[LuaClass]
public class LoadArg
{
    public string path = string.Empty;
    public string group = string.Empty;
    public LoaderMode mode = LoaderMode.AUTO;
    public LoaderFileFormat format = LoaderFileFormat.BUNDLE;
    public bool isCache = true;
    public bool isDebug;
    public float startTime;
    public float stopTime;
    public LoadDelegate? onState;
    public LoadDelegate? onLoading;
    public LoadDelegate? onLoaded;
    public LoadDelegate? onLoadFailure;

    /// <summary>Seconds the load took, or has taken so far while it runs.</summary>
    public float useTime => stopTime > 0 ? stopTime - startTime : Time.realtimeSinceStartup - startTime;

    /// <summary>A request for <paramref name="requestPath"/> of group <paramref name="groupName"/> with this template's settings.</summary>
    internal LoadArg For(string requestPath, string groupName) => new()
    {
        path = requestPath,
        group = groupName,
        mode = mode,
        isCache = isCache,
        isDebug = isDebug,
        onState = onState,
        onLoading = onLoading,
        onLoaded = onLoaded,
        onLoadFailure = onLoadFailure,
    };
}
