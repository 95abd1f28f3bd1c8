using BenchmarkDotNet.Attributes;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Load;

/// <summary>
/// Two comparisons, each with its own baseline: a cached sprite's get (allocations shown) against a plain
/// dictionary lookup, and taking a pooled object and giving it back against instantiating and destroying the same
/// template. In a game takes, gives and instantiations interleave: "paired CacheAndPoolBench --invokes 8" runs
/// them so, a few calls of each in turn.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkDotNet.Configs.BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class CacheAndPoolBench
{
    private const string Sprite = "items.ubos/Icon";
    private const string Item = "items.ubos/Item";
    private readonly Dictionary<string, object> plain = new(StringComparer.Ordinal);
    private HeadlessHost host = null!;
    private CacheManager cache = null!;
    private PoolManager pool = null!;
    private GameObject template = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var boot = new GameObject("Boot");
        cache = boot.AddComponent<CacheManager>();
        pool = boot.AddComponent<PoolManager>();
        pool.SetCache(cache);
        cache.Set2("items.ubos", AssetBundle.LoadFromMemory(BenchBundles.Make("items.ubos"))!);
        plain[Sprite] = CacheManager.GetSprite(Sprite)!;
        template = CacheManager.GetGO(Item)!;
        pool.Free(pool.Get(Item));
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    [BenchmarkCategory("Cache")]
    public Sprite? CachedSpriteGet() => CacheManager.GetSprite(Sprite);

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Cache")]
    public object PlainDictionaryGet() => plain[Sprite];

    [Benchmark(Baseline = true)]
    [BenchmarkCategory("Pool")]
    public void InstantiateAndDestroy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template));

    [Benchmark]
    [BenchmarkCategory("Pool")]
    public void PoolGetAndFree() => pool.Free(pool.Get(Item));
}
