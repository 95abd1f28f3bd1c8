/*
 * Exercises a component view on objects that come from a template, a child path, the asset cache
 * or the object pool, and checks what the view's life cycle does to the object. The constructor
 * puts a PoolManager on the boot object, gives it the cache and a root for returned objects, and
 * caches the test bundle, so the factories that take a bundle path can build Panel at once.
 * Callbacks are assigned after creation and the life cycle is then driven by hand, with Step
 * passing a frame.
 */
using Kiln.Asset;
using Kiln.Engine.Objects;
using Kiln.Tests.Support;
using Kiln.UI;

namespace Kiln.Tests.UI.SubView;

[Collection(ResourceCollection.Name)]
public sealed class UICViewTests : ViewTest
{
    private readonly Transform poolRoot;

    public UICViewTests()
    {
        var pool = Boot.AddComponent<PoolManager>();
        pool.SetCache(Cache);
        poolRoot = new GameObject("Pool").transform;
        pool.SetRoot(poolRoot);
        CacheBundle();
    }

    [Fact]
    public void ComponentViewsComeFromATemplateAPathOrTheCache()
    {
        var parent = new GameObject("List").transform;
        var template = new GameObject("Cell");
        template.transform.SetParent(parent, false);
        // The template is inactive, so the later isActive checks show that the factories switch
        // their copies on.
        template.SetActive(false);

        var byPrefab = UICView.CreateByPrefab(template);
        var byPath = UICView.CreateByPath(parent, "Cell");
        var byCache = UICView.CreateByCache(parent, Bundle + "/Panel");
        var inPath = UICView.CreateInPath(parent, "Cell");

        Assert.All([byPrefab, byPath], v => Assert.Same(parent, v.transform.parent));
        Assert.All([byPrefab, byPath, byCache], v => Assert.True(v.isInit && v.isActive));
        Assert.Equal("Img", byCache.transform.GetChild(0).name);
        // CreateInPath puts the view on the existing child instead of copying it. That child is
        // still inactive, so its view has not been initialised.
        Assert.Same(template, inPath.gameObject);
        Assert.False(inPath.isInit);
        Assert.Throws<ArgumentException>(() => UICView.CreateByPath(parent, "Nope"));
        Assert.Throws<ArgumentException>(() => UICView.CreateByCache(parent, Bundle + "/Nope"));
    }

    [Fact]
    public void LifecycleReachesTheCallbacksAndDestroyTakesTheObjectAlong()
    {
        var go = new GameObject("Late");
        // Keeping the object inactive delays initialisation until Show, which leaves time to
        // assign the callbacks.
        go.SetActive(false);
        var view = UICView.CreateInGO(go);
        var calls = new List<string>();
        view.onInit = () => calls.Add("init");
        view.onEnable = () => calls.Add("enable");
        view.onDisable = () => calls.Add("disable");
        view.onUnInit = () => calls.Add("uninit");
        view.onUpdate = () => calls.Add("update");

        view.Show();
        Step();
        view.Hide();
        view.Destroy();
        // A frame passes before IsDestroyed is read, so the object need not be gone the moment
        // Destroy returns.
        Step();

        Assert.Equal(["init", "enable", "disable", "uninit"], calls);
        Assert.True(go.IsDestroyed);
        Assert.Null(view.onInit);
    }

    [Fact]
    public void APooledComponentViewGoesBackToThePoolAndIsReused()
    {
        var first = new GameObject("First").transform;
        var second = new GameObject("Second").transform;
        var view = UICView.CreateInPool(first, Bundle + "/Panel");
        var go = view.gameObject;
        var inits = 0;
        view.onInit = () => inits++;
        Assert.True(view.isInit);
        Assert.Same(first, go.transform.parent);

        // Destroying a pooled view strips the component and parks the object, inactive, under the
        // pool root. The next CreateInPool for the same path therefore gets the same object with a
        // new view on it.
        view.Destroy();
        Assert.False(go.IsDestroyed);
        Assert.False(go.activeSelf);
        Assert.Same(poolRoot, go.transform.parent);
        Assert.Null(go.GetComponent<UICView>());

        var again = UICView.CreateInPool(second, Bundle + "/Panel");
        Assert.Same(go, again.gameObject);
        Assert.True(go.activeSelf);
        Assert.Same(second, go.transform.parent);

        // A pooled object that still carries its component view keeps it, marked woken without a new wake.
        PoolManager.FreeGO(go);
        var reused = UICView.CreateInPool(first, Bundle + "/Panel");
        Assert.Same(again, reused);
        Assert.True(reused.isInit);
        // The counter was set on the first view after it had initialised, so zero shows that its
        // callback is not run again by the return or by either reuse.
        Assert.Equal(0, inits);
    }
}
