/*
 * Keeps three shared structures in step: objDict finds an entry by path, objList holds its object
 * at the entry's Index, and objIndex queues freed indexes for reuse. DoSet hands unknown paths to
 * DoNew, and both end in SetUsed, which fills the slot. DoUnSet undoes this and recurses into
 * children.
 */
using Kiln.Engine.Assets.Bundles;

namespace Kiln.Asset;

public partial class AssetCache
{
    /// <summary>
    /// With a parent, the level argument is ignored: AddChild gives the item its parent's level.
    /// </summary>
    internal AssetCacheItem DoNew(AssetCacheItem? parent, string path, object obj, int level)
    {
        var item = new AssetCacheItem { Path = path, Obj = obj };
        if (parent is not null)
        {
            parent.AddChild(item);
        }
        else
        {
            item.Level = level;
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
        if (item.Obj is AssetBundle displaced && !ReferenceEquals(displaced, obj))
        {
            displaced.Unload(false);
        }
        item.Obj = obj;
        item.Level = level;
        if (!ReferenceEquals(item.Parent, parent))
        {
            item.Parent?.RemoveChild(item);
            item.Parent = null;
            // AddChild copies the new parent's level over the one set above.
            parent?.AddChild(item);
        }
        SetUsed(item);
    }

    /// <summary>Removes an entry and its children; a bundle is unloaded with every asset loaded from it.</summary>
    internal void DoUnSet(AssetCacheItem item)
    {
        if (item.Obj is AssetBundle bundle)
        {
            bundle.Unload(true);
        }
        item.Obj = null;
        item.Parent?.RemoveChild(item);
        item.Parent = null;
        if (objDict.TryGetValue(item.Path, out var registered) && ReferenceEquals(registered, item))
        {
            objDict.Remove(item.Path);
            // ParkedObjects compares this count to decide whether to look its path up again.
            RemovalCount++;
        }
        if (item.Index >= 0)
        {
            objList[item.Index] = null;
            objIndex.Enqueue(item.Index);
            item.Index = -1;
        }
        // Iterates a copy because each child's DoUnSet takes it out of this Children list.
        foreach (var child in item.Children.ToArray())
        {
            DoUnSet(child);
        }
        item.Children.Clear();
    }

    internal void SetUsed(AssetCacheItem item)
    {
        if (item.Index < 0)
        {
            // Freed indexes go first: with five entries, removing index 2 lets the next new entry
            // take 2 instead of growing the list.
            if (objIndex.Count > 0)
            {
                item.Index = objIndex.Dequeue();
            }
            else
            {
                item.Index = objList.Count;
                objList.Add(null);
            }
        }
        objList[item.Index] = item.Obj;
    }
}
