/*
 * Tests the asset cache together with the object pool built on it. The constructor puts one
 * in-memory bundle into the cache under "items.ubos" and hands that cache to a pool, so a path
 * such as "items.ubos/Item" leads from the pool through the cache into the bundle. The tests then
 * follow assets in and out of the cache, and objects through being handed out, parked, reused and
 * destroyed. Destruction that the engine puts off is checked only after a step.
 */
using Kiln.Asset;
using Kiln.Engine.Assets;
using Kiln.Engine.Assets.Bundles;
using Kiln.Engine.Objects;
using Kiln.Tests.Load;
using Kiln.Tests.Support;

namespace Kiln.Tests.Asset;

[Collection(ResourceCollection.Name)]
public sealed class CacheAndPoolTests : LoadTest
{
    private const string Item = "items.ubos/Item";
    private readonly PoolManager pool;

    /// <summary>
    /// The pool needs its cache and its root before a test asks it for an object, and the bundle
    /// must be cached under the name that the paths start with.
    /// </summary>
    public CacheAndPoolTests()
    {
        pool = Boot.AddComponent<PoolManager>();
        pool.SetCache(Cache);
        pool.SetRoot(new GameObject("Pool").transform);
        Cache.Set2("items.ubos", AssetBundle.LoadFromMemory(Bundles.Make("items.ubos"))!);
    }

    [Fact]
    public void AnAssetIsTakenOutOfItsBundleOnceAndLeavesWithIt()
    {
        // The bundle is cached but its assets are not: Icon gets its own entry only when it is
        // first asked for.
        Assert.False(Cache.Has("items.ubos/Icon"));
        var sprite = CacheManager.GetSprite("items.ubos/Icon")!;
        Assert.True(Cache.Has("items.ubos/Icon"));
        Assert.Same(sprite, CacheManager.GetSprite("items.ubos/Icon"));
        // The path is cached as a sprite, so asking for it as a font gives null; a name with its
        // file extension is not found either.
        Assert.Null(CacheManager.GetFont("items.ubos/Icon"));
        Assert.Null(CacheManager.GetSprite("items.ubos/Icon.png"));
        // Unpacking caches the assets not asked for yet, so Note is there although nothing fetched
        // it.
        CacheManager.UnPackAB("items.ubos");
        Assert.True(Cache.Has("items.ubos/Note"));

        // Removing the bundle's key also removes the entries of the assets taken from it, and
        // destroys the sprite.
        CacheManager.UnSetObj("items.ubos");
        Assert.False(Cache.Has("items.ubos/Icon") || Cache.Has("items.ubos/Note"));
        Assert.True(sprite.IsDestroyed);
    }

    [Fact]
    public void LevelsDecideWhatARemovalByLevelTakes()
    {
        // The default level is given before the key exists and takes effect when "later.ubos" is
        // cached below.
        CacheManager.SetDefLev("later.ubos", 5);
        Cache.Set("plain", "value", 2);
        Cache.Set("other", "value", 3);
        CacheManager.GetSprite("items.ubos/Icon");
        CacheManager.SetLev("items.ubos", 2);
        // "plain" has level 2, so a removal that names level 3 leaves it in place.
        Cache.UnSet("plain", 3);
        Assert.True(Cache.Has("plain"));
        Cache.Set2("later.ubos", "x");
        // Takes "plain" and also Icon, because the level set on the bundle counts for the asset
        // taken from it. The entries at levels 3 and 5 stay.
        CacheManager.UnSetByLevel(2);
        Assert.Equal([false, false, true, true], new[] { Cache.Has("plain"), Cache.Has("items.ubos/Icon"), Cache.Has("other"), Cache.Has("later.ubos") });
        Cache.UnSet(5);
        Assert.False(Cache.Has("later.ubos"));
    }

    [Fact]
    public void APooledObjectIsParkedOnceAndReused()
    {
        var go = PoolManager.GetGO(Item)!;
        Assert.True(go.activeSelf);
        PoolManager.FreeGO(go);
        // The second free must change nothing. Were the object parked twice, the next two GetGO
        // calls would both return it, giving two users the same object.
        PoolManager.FreeGO(go);
        Assert.False(go.activeSelf);
        Assert.Same(go, PoolManager.GetGO(Item));
        Assert.NotSame(go, PoolManager.GetGO(Item));

        var stranger = new GameObject("Stranger");
        // An object that the pool did not hand out is destroyed instead of parked, which shows
        // only after a step.
        PoolManager.FreeGO(stranger);
        Step();
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void ADestroyedOrUncachedParkedObjectIsNotReused()
    {
        var go = PoolManager.GetGO(Item)!;
        PoolManager.FreeGO(go);
        // The parked object dies behind the pool's back, so the next GetGO has to notice that and
        // make a new one.
        EngineObject.DestroyImmediate(go);
        var fresh = PoolManager.GetGO(Item)!;
        Assert.NotSame(go, fresh);

        PoolManager.FreeGO(fresh);
        // With the bundle gone its path can no longer be served: GetGO returns null, and the
        // parked object is destroyed as well.
        CacheManager.UnSetObj("items.ubos");
        Assert.Null(PoolManager.GetGO(Item));
        Step();
        Assert.True(fresh.IsDestroyed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AParkedObjectIsReusedOnlyWhileThePoolsCacheHoldsItsPath(bool swapCache)
    {
        var go = pool.Get(Item)!;
        pool.Free(go);
        // Adding and removing an unrelated key changes the cache but not Item's entry, so the
        // parked object must survive this.
        Cache.Set("other", "value", AssetCache.NORMAL_LEVEL);
        Cache.UnSet("other");
        if (swapCache)
        {
            // The new cache is empty, so Get returns null for the path and the object parked under
            // the old cache is destroyed.
            pool.SetCache(new GameObject("Other").AddComponent<AssetCache>());
        }

        var taken = pool.Get(Item);
        Step();
        Assert.Equal(swapCache, go.IsDestroyed);
        Assert.Equal(swapCache ? null : go, taken);
    }

    [Fact]
    public void InitMakesOneInactiveParkedObjectAhead()
    {
        var first = pool.Init(Item)!;
        Assert.False(first.activeSelf);
        // While an object is parked, Init returns that one. Get then takes it, so the last Init
        // has to make another.
        Assert.Same(first, pool.Init(Item));
        Assert.Same(first, pool.Get(Item));
        Assert.NotSame(first, pool.Init(Item));
    }

    [Fact]
    public void FreeWithChildParksThePooledChildrenAndClearAllDestroysEverything()
    {
        var parent = pool.Get(Item)!;
        var children = Enumerable.Range(0, 3).Select(_ => pool.GetTo(Item, parent.transform)!).ToArray();
        var own = new GameObject("Own");
        own.transform.SetParent(parent.transform);
        // The three pooled children are parked with their parent, while "Own", which did not come
        // from the pool, stays attached to it.
        pool.FreeWithChild(parent);
        Assert.All(children, c => Assert.False(c.activeSelf));
        Assert.Same(parent.transform, own.transform.parent);

        var inUse = pool.Get(Item)!;
        // Clear reaches the object still in use as well as the parked ones.
        PoolManager.Clear();
        Step();
        Assert.True(inUse.IsDestroyed && parent.IsDestroyed);
    }

    [Fact]
    public void AControllerGivesItsObjectBackAfterItsLifetimeWithoutTheComponentsItAdded()
    {
        var anchor = new GameObject("Anchor");
        anchor.transform.position = new System.Numerics.Vector3(1, 2, 3);
        var clr = PoolManager.GetClr(Item, anchor.transform, true, new System.Numerics.Vector3(0, 1, 0), 0.5f, true)!;
        var go = clr.gameObject;
        // The anchor's position (1, 2, 3) plus the offset (0, 1, 0) gives (1, 3, 3).
        Assert.Equal(new System.Numerics.Vector3(1, 3, 3), go.transform.position);
        Kiln.Engine.Objects.ComponentRegistry.Register<PoolGOClr>("PoolGOClr");
        var added = clr.AddCP("PoolGOClr");
        // AddCP refuses this type name with an exception, whereas the name registered above is
        // accepted.
        Assert.Throws<ArgumentException>(() => clr.AddCP("System.IO.File"));
        // The lifetime is 0.5 s: after 0.3 s the object is still active, and after 0.6 s it has
        // gone back to the pool.
        Host.Step(0.3f);
        Assert.True(go.activeSelf);
        Host.Step(0.3f);
        Assert.False(go.activeSelf);
        // The controller and the component added through it are destroyed, but the object itself
        // lives on and is handed out again.
        Assert.True(added.IsDestroyed && clr.IsDestroyed);
        Assert.Same(go, PoolManager.GetGO(Item));
    }
}
