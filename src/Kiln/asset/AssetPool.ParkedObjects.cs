namespace Kiln.Asset;

public partial class AssetPool
{
    /// <summary>
    /// The parked objects of one template path, the last one parked on top, and when the path was last found
    /// cached: while the cache has removed nothing since, the path is still there and needs no lookup.
    /// </summary>
    internal sealed class ParkedObjects
    {
        private AssetPoolItem[] items = new AssetPoolItem[4];
        private int count;
        private AssetCache? checkedCache;
        private int checkedRemovals;

        public int Count => count;

        public void Push(AssetPoolItem item)
        {
            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
            }
            items[count++] = item;
        }

        /// <summary>Takes the last one parked; the stack must not be empty.</summary>
        public AssetPoolItem Pop()
        {
            var item = items[--count];
            items[count] = null!;
            return item;
        }

        public AssetPoolItem Peek() => items[count - 1];

        public bool StillCached(AssetCache? cache, string path) =>
            cache is not null && ((ReferenceEquals(cache, checkedCache) && cache.RemovalCount == checkedRemovals) || Recheck(cache, path));

        private bool Recheck(AssetCache cache, string path)
        {
            if (!cache.Has(path))
            {
                return false;
            }
            checkedCache = cache;
            checkedRemovals = cache.RemovalCount;
            return true;
        }

        /// <summary>Takes every parked object off the stack, returning them.</summary>
        public AssetPoolItem[] TakeAll()
        {
            var all = items.AsSpan(0, count).ToArray();
            Array.Clear(items, 0, count);
            count = 0;
            foreach (var item in all)
            {
                item.IsParked = false;
            }
            return all;
        }
    }
}
