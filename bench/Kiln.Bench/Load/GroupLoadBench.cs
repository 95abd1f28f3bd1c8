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
// The runtime keeps recompiling the loading and decoding code with better optimisation for the first seconds of
// loads; the set-up loads for a fixed time first, the same for every loader count, so each count is measured as
// a running game does its loads rather than in the first seconds of the process.
// No forced full collection between iterations: a game does not collect the whole heap before each load.
[SimpleJob(launchCount: 1, warmupCount: 20, iterationCount: 40, invocationCount: 1)]
[GcForce(false)]
[MedianColumn]
public class GroupLoadBench
{
    private const int BundleCount = 200;
    private static readonly TimeSpan SteadyStateWarmUp = TimeSpan.FromSeconds(6);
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
        var warmUp = System.Diagnostics.Stopwatch.StartNew();
        while (warmUp.Elapsed < SteadyStateWarmUp)
        {
            LoadGroup();
            Unload();
        }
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
