using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
    private protected readonly ItemsById goPool = new();
    private protected readonly Dictionary<string, ParkedObjects> goFree = new(StringComparer.Ordinal);
    protected AssetCache? cache;
    protected Transform? root;
    private string? lastPath;
    private ParkedObjects? lastParked;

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
        Register(path, clone);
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
        Park(Register(path, clone), true);
        return clone;
    }

    /// <summary>Parks an object the pool made; any other object is destroyed.</summary>
    public void Free(GameObject? go)
    {
        if (go is null)
        {
            return;
        }
        if (goPool.TryGet(go.GetInstanceID(), out var item) && !go.IsDestroyed)
        {
            Park(item, false);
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
            if (goPool.Contains(child.GetInstanceID()))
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
        if (go is null || !goPool.Remove(go.GetInstanceID(), out var item))
        {
            return;
        }
        item.IsRegistered = false;
        if (!go.IsDestroyed)
        {
            EngineObject.Destroy(go);
        }
    }

    public void ClearAll()
    {
        goFree.Clear();
        lastPath = null;
        lastParked = null;
        var all = goPool.ToArray();
        goPool.Clear();
        foreach (var item in all)
        {
            item.IsRegistered = false;
            item.IsParked = false;
            if (!item.Go.IsDestroyed)
            {
                EngineObject.Destroy(item.Go);
            }
        }
    }

    protected override void Awake() => root = transform;

    protected override void OnDestroy()
    {
        ClearAll();
        root = null;
    }

    private AssetPoolItem Register(string path, GameObject clone)
    {
        ref var park = ref CollectionsMarshal.GetValueRefOrAddDefault(goFree, path, out _);
        park ??= new ParkedObjects();
        var item = new AssetPoolItem(path, clone, park);
        goPool.Set(item);
        return item;
    }

    private void Park(AssetPoolItem item, bool keepWorldPosition)
    {
        item.Go.SetActive(false);
        item.Go.transform.SetParent(root, keepWorldPosition);
        if (!item.IsParked)
        {
            item.IsParked = true;
            item.ParkedOfPath.Push(item);
        }
    }

    private GameObject? TakeParked(string path)
    {
        if (ParkedOf(path) is not { } park)
        {
            return null;
        }
        var item = park.Pop();
        item.IsParked = false;
        if (IsAlive(item))
        {
            return item.Go;
        }
        Forget(item);
        return null;
    }

    private GameObject? PeekParked(string path)
    {
        if (ParkedOf(path) is not { } park)
        {
            return null;
        }
        var item = park.Peek();
        return IsAlive(item) ? item.Go : null;
    }

    // The parked objects of a path, none when it has none; those of a template that left the cache are destroyed and forgotten.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ParkedObjects? ParkedOf(string path)
    {
        if (!TryGetParked(path, out var park) || park.Count == 0)
        {
            return null;
        }
        return park.StillCached(cache, path) ? park : DropParked(park);
    }

    // The path asked for last, as the same string instance, skips hashing the path (most of a take's cost).
    private bool TryGetParked(string path, out ParkedObjects park)
    {
        if (ReferenceEquals(path, lastPath) && lastParked is not null)
        {
            park = lastParked;
            return true;
        }
        if (!goFree.TryGetValue(path, out park!))
        {
            return false;
        }
        lastPath = path;
        lastParked = park;
        return true;
    }

    private ParkedObjects? DropParked(ParkedObjects park)
    {
        foreach (var item in park.TakeAll())
        {
            if (item.IsRegistered)
            {
                Forget(item);
                if (!item.Go.IsDestroyed)
                {
                    EngineObject.Destroy(item.Go);
                }
            }
        }
        return null;
    }

    private static bool IsAlive(AssetPoolItem item) => item.IsRegistered && !item.Go.IsDestroyed;

    private void Forget(AssetPoolItem item)
    {
        if (item.IsRegistered)
        {
            item.IsRegistered = false;
            goPool.Remove(item.Go.GetInstanceID(), out _);
        }
    }
}
