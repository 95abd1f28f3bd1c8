using BenchmarkDotNet.Attributes;
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Bench.Load;

/// <summary>
/// A cached sprite's get (allocations shown) against a plain dictionary lookup, and taking a pooled object and
/// giving it back against instantiating and destroying the same template (the baseline).
/// </summary>
[MemoryDiagnoser]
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
    public Sprite? CachedSpriteGet() => CacheManager.GetSprite(Sprite);

    [Benchmark]
    public object PlainDictionaryGet() => plain[Sprite];

    [Benchmark(Baseline = true)]
    public void InstantiateAndDestroy() => EngineObject.DestroyImmediate(EngineObject.Instantiate(template));

    [Benchmark]
    public void PoolGetAndFree() => pool.Free(pool.Get(Item));
}
