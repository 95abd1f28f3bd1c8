using Kiln.Asset;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.UI;

/// <summary>
/// A script-controlled piece on a scene object that exists or is cloned from a template, the asset cache or the
/// object pool: it forwards its object's wake, enabling, disabling and destruction to script callbacks.
/// </summary>
[LuaClass]
public class UICView : ScriptBehaviour
{
    public bool isInit;
    public Action? onInit;
    public Action? onUnInit;

    /// <summary>Kept for the scripts; never called.</summary>
    public Action? onUpdate;
    public Action? onEnable;
    public Action? onDisable;

    /// <summary>The object came from the object pool and goes back to it.</summary>
    private bool usePool;

    public bool isActive => gameObject.activeSelf;

    /// <summary>Clones <paramref name="template"/> beside it, active, with a component view.</summary>
    public static UICView CreateByPrefab(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var clone = Instantiate(template);
        clone.transform.SetParent(template.transform.parent, false);
        clone.SetActive(true);
        return clone.AddComponent<UICView>();
    }

    public static UICView CreateByPath(Transform root, string path) => CreateByPrefab(Found(root, path, "clone"));

    /// <summary>Clones the cached template at <paramref name="cachePath"/> under <paramref name="parent"/>.</summary>
    public static UICView CreateByCache(Transform? parent, string cachePath)
    {
        var clone = CacheManager.CloneGO(cachePath) ?? throw new ArgumentException(
            $"Failed to create component view '{cachePath}': the asset cache holds no template there.", nameof(cachePath));
        clone.transform.SetParent(parent, false);
        return clone.AddComponent<UICView>();
    }

    public static UICView CreateInPath(Transform root, string path) => CreateInGO(Found(root, path, "attach"));

    public static UICView CreateInGO(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.AddComponent<UICView>();
    }

    /// <summary>Takes an object for <paramref name="cachePath"/> from the pool under <paramref name="parent"/>, with its component view.</summary>
    public static UICView CreateInPool(Transform? parent, string cachePath)
    {
        var go = PoolManager.GetGOTo(cachePath, parent) ?? throw new ArgumentException(
            $"Failed to create component view '{cachePath}': the pool has no object and the cache no template there.", nameof(cachePath));
        var view = go.GetComponent<UICView>() ?? go.AddComponent<UICView>();
        view.usePool = true;
        view.isInit = true;
        return view;
    }

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Gives a pooled object back to the pool, then removes the component (and an object not pooled with it).</summary>
    public void Destroy()
    {
        if (usePool)
        {
            PoolManager.FreeGO(gameObject);
        }
        // At once, so that the pool hands the object out again without this component.
        DestroyImmediate(this);
    }

    protected override void Awake()
    {
        onInit?.Invoke();
        isInit = true;
    }

    protected override void OnEnable() => onEnable?.Invoke();

    protected override void OnDisable() => onDisable?.Invoke();

    protected override void OnDestroy()
    {
        onUnInit?.Invoke();
        if (!usePool && !gameObject.IsDestroyed)
        {
            Destroy(gameObject);
        }
        onInit = onUnInit = onUpdate = onEnable = onDisable = null;
    }

    private static GameObject Found(Transform root, string path, string operation)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.Find(path)?.gameObject ?? throw new ArgumentException(
            $"Failed to {operation} component view '{path}': '{root.name}' has no object there.", nameof(path));
    }
}
