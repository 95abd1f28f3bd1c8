using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln.Asset;

/// <summary>
/// Objects cloned from cached templates, kept per template path and reused. A parked object is inactive, under
/// <see cref="root"/> and on its path's stack; the last one parked is reused first, and only while its
/// template is still cached.
/// </summary>
[LuaClass]
public partial class AssetPool : ScriptBehaviour
{
    protected readonly Dictionary<int, AssetPoolItem> goPool = [];
    protected readonly Dictionary<string, Stack<int>> goFree = new(StringComparer.Ordinal);
    protected AssetCache? cache;
    protected Transform? root;

    public void SetRoot(Transform root) => this.root = root;

    public void SetCache(AssetCache cache) => this.cache = cache;

    public GameObject? Get(string path) => GetTo(path, root);

    public GameObject? GetTo(string path, Transform? parent)
    {
        if (TakeParked(path) is { } parked)
        {
            if (!parked.activeSelf)
            {
                parked.SetActive(true);
            }
            parked.transform.SetParent(parent, true);
            return parked;
        }
        var clone = cache?.Clone<GameObject>(path, parent);
        if (clone is null)
        {
            return null;
        }
        goPool[clone.GetInstanceID()] = new AssetPoolItem(path, clone);
        if (!clone.activeSelf)
        {
            clone.SetActive(true);
        }
        return clone;
    }

    /// <summary>Makes sure one parked object for <paramref name="path"/> exists and returns it; none when the template is not cached.</summary>
    public GameObject? Init(string path)
    {
        if (PeekParked(path) is { } parked)
        {
            return parked;
        }
        var clone = cache?.Clone<GameObject>(path);
        if (clone is null)
        {
            return null;
        }
        goPool[clone.GetInstanceID()] = new AssetPoolItem(path, clone);
        Park(clone, path, true);
        return clone;
    }

    /// <summary>Parks an object the pool made; any other object is destroyed.</summary>
    public void Free(GameObject? go)
    {
        if (go is null)
        {
            return;
        }
        if (goPool.TryGetValue(go.GetInstanceID(), out var item) && !go.IsDestroyed)
        {
            Park(go, item.path, false);
            return;
        }
        EngineObject.Destroy(go);
    }

    public void FreeWithChild(GameObject? go)
    {
        if (go is null)
        {
            return;
        }
        var transform = go.transform;
        var children = new List<GameObject>();
        for (var i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (goPool.ContainsKey(child.GetInstanceID()))
            {
                children.Add(child);
            }
        }
        foreach (var child in children)
        {
            Free(child);
        }
        Free(go);
    }

    /// <summary>Destroys a pooled object for good; objects the pool did not make are left alone.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || !goPool.Remove(go.GetInstanceID()))
        {
            return;
        }
        if (!go.IsDestroyed)
        {
            EngineObject.Destroy(go);
        }
    }

    public void ClearAll()
    {
        goFree.Clear();
        foreach (var item in goPool.Values)
        {
            if (!item.go.IsDestroyed)
            {
                EngineObject.Destroy(item.go);
            }
        }
        goPool.Clear();
    }

    protected override void Awake() => root = transform;

    protected override void OnDestroy()
    {
        ClearAll();
        root = null;
    }

    private void Park(GameObject go, string path, bool keepWorldPosition)
    {
        go.SetActive(false);
        go.transform.SetParent(root, keepWorldPosition);
        if (!goFree.TryGetValue(path, out var stack))
        {
            stack = new Stack<int>();
            goFree[path] = stack;
        }
        var id = go.GetInstanceID();
        if (!stack.Contains(id))
        {
            stack.Push(id);
        }
    }

    private GameObject? TakeParked(string path)
    {
        if (!HasParked(path, out var stack))
        {
            return null;
        }
        var id = stack.Pop();
        if (goPool.TryGetValue(id, out var item) && !item.go.IsDestroyed)
        {
            return item.go;
        }
        goPool.Remove(id);
        return null;
    }

    private GameObject? PeekParked(string path)
    {
        if (!HasParked(path, out var stack))
        {
            return null;
        }
        return goPool.TryGetValue(stack.Peek(), out var item) && !item.go.IsDestroyed ? item.go : null;
    }

    // Parked objects of a template that left the cache are destroyed and forgotten.
    private bool HasParked(string path, out Stack<int> stack)
    {
        if (!goFree.TryGetValue(path, out stack!) || stack.Count == 0)
        {
            return false;
        }
        if (cache is not null && cache.Has(path))
        {
            return true;
        }
        foreach (var id in stack)
        {
            if (goPool.Remove(id, out var item) && !item.go.IsDestroyed)
            {
                EngineObject.Destroy(item.go);
            }
        }
        goFree.Remove(path);
        return false;
    }
}
