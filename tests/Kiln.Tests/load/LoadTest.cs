/*
 * Builds one Boot object with the event hub, the cache and the load manager over two fresh
 * folders, for load tests to derive from. xUnit creates a new instance per test, so the
 * constructor's wiring is not shared between tests. A test writes files into Stream, starts a load
 * and steps Host until a callback or event shows that it finished.
 */
using Kiln.Asset;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Load;

/// <summary>A headless world with the event hub, the cache and the load manager, and real store and packaged folders.</summary>
public abstract class LoadTest : FrameworkTest
{
    protected LoadTest()
    {
        Store = Temp["store"];
        Stream = Temp["stream"];
        Directory.CreateDirectory(Store);
        Directory.CreateDirectory(Stream);
        Boot = new GameObject("Boot");
        Boot.AddComponent<EventManager>();
        Cache = Boot.AddComponent<CacheManager>();
        Manager = Boot.AddComponent<LoadManager>();
        Manager.SetCache(Cache);
        LoadManager.SetPath(Store, Stream);
        // Only LogType.Error goes to Errors; other types, warnings included, land in Infos.
        Log.MessageReceived += (message, _, type) => (type == LogType.Error ? Errors : Infos).Add(message);
    }

    protected TempFolder Temp { get; } = new();

    protected string Store { get; }

    protected string Stream { get; }

    protected GameObject Boot { get; }

    protected CacheManager Cache { get; }

    protected LoadManager Manager { get; }

    protected List<string> Errors { get; } = [];

    protected List<string> Infos { get; } = [];

    /// <summary>Loads one group and steps until it completes.</summary>
    protected void LoadGroup(params string[] paths)
    {
        var done = false;
        LoadManager.Load(LoadManager.GetAutoID(), paths, () => done = true);
        Bundles.StepUntil(Host, () => done);
    }

    protected void StepUntil(Func<bool> done) => Bundles.StepUntil(Host, done);

    public override void Dispose()
    {
        // Bundles are unloaded while the world still exists, and the folder is disposed last.
        Bundles.UnloadAll();
        base.Dispose();
        Temp.Dispose();
    }
}
