using BenchmarkDotNet.Attributes;
using Kiln.Asset;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Loop;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Load;

namespace Kiln.Bench.Load;

/// <summary>
/// A group of 200 small bundles read from the store, with 1, 4 and 8 loaders in flight; the one-loader run is
/// the baseline. Frames are stepped back to back until the group completes.
/// </summary>
// One group per invocation (the cleanup unloads it), enough iterations to see through the frame-timing noise.
// The decoding code needs a few seconds of loads before the runtime has compiled it fully; the long warm-up
// measures loads as a running game does them rather than the first seconds of the process.
[SimpleJob(launchCount: 1, warmupCount: 150, iterationCount: 25, invocationCount: 1)]
[MedianColumn]
public class GroupLoadBench
{
    private const int BundleCount = 200;
    private string store = "";
    private string[] paths = [];
    private HeadlessHost host = null!;
    private CacheManager cache = null!;

    [Params(1, 4, 8)]
    public int Loaders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        store = Directory.CreateTempSubdirectory("kiln-bench-").FullName;
        paths = Enumerable.Range(0, BundleCount).Select(i => $"level/b{i:D3}.ubos").ToArray();
        Directory.CreateDirectory(Path.Combine(store, "level"));
        foreach (var path in paths)
        {
            File.WriteAllBytes(Path.Combine(store, path), BenchBundles.Make(path));
        }
        host = new HeadlessHost();
        var boot = new GameObject("Boot");
        cache = boot.AddComponent<CacheManager>();
        boot.AddComponent<LoadManager>().SetCache(cache);
        LoadManager.SetPath(store, store + "/none");
        LoadManager.SetLoaderCount(Loaders);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        Directory.Delete(store, true);
    }

    [IterationCleanup]
    public void Unload() => cache.UnSet(AssetCache.NORMAL_LEVEL);

    [Benchmark]
    public int LoadGroup()
    {
        var done = false;
        LoadManager.Load(LoadManager.GetAutoID(), paths, () => done = true);
        var frames = 0;
        while (!done && frames < 1_000_000)
        {
            host.Step(1f / 60f);
            frames++;
        }
        return frames;
    }
}
