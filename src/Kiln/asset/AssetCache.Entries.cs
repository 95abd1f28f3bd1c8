using Kiln.Engine.Assets.Bundles;

namespace Kiln.Asset;

public partial class AssetCache
{
    internal AssetCacheItem DoNew(AssetCacheItem? parent, string path, object obj, int level)
    {
        var item = new AssetCacheItem { path = path, obj = obj };
        if (parent is not null)
        {
            parent.AddChild(item);
        }
        else
        {
            item.level = level;
        }
        objDict[path] = item;
        SetUsed(item);
        return item;
    }

    /// <summary>
    /// Adds or replaces an entry. A bundle that another object replaces is unloaded; the assets already taken
    /// out of it stay usable.
    /// </summary>
    internal void DoSet(AssetCacheItem? parent, string path, object obj, int level)
    {
        if (!objDict.TryGetValue(path, out var item))
        {
            DoNew(parent, path, obj, level);
            return;
        }
        if (item.obj is AssetBundle displaced && !ReferenceEquals(displaced, obj))
        {
            displaced.Unload(false);
        }
        item.obj = obj;
        item.level = level;
        if (!ReferenceEquals(item.parent, parent))
        {
            item.parent?.RemoveChild(item);
            item.parent = null;
            parent?.AddChild(item);
        }
        SetUsed(item);
    }

    /// <summary>Removes an entry and its children; a bundle is unloaded with every asset loaded from it.</summary>
    internal void DoUnSet(AssetCacheItem item)
    {
        if (item.obj is AssetBundle bundle)
        {
            bundle.Unload(true);
        }
        item.obj = null;
        item.parent?.RemoveChild(item);
        item.parent = null;
        if (objDict.TryGetValue(item.path, out var registered) && ReferenceEquals(registered, item))
        {
            objDict.Remove(item.path);
            RemovalCount++;
        }
        if (item.index >= 0)
        {
            objList[item.index] = null;
            objIndex.Enqueue(item.index);
            item.index = -1;
        }
        foreach (var child in item.children.ToArray())
        {
            DoUnSet(child);
        }
        item.children.Clear();
    }

    internal void SetUsed(AssetCacheItem item)
    {
        if (item.index < 0)
        {
            if (objIndex.Count > 0)
            {
                item.index = objIndex.Dequeue();
            }
            else
            {
                item.index = objList.Count;
                objList.Add(null);
            }
        }
        objList[item.index] = item.obj;
    }
}
