namespace Kiln.Asset;

public partial class AssetPool
{
    /// <summary>
    /// The parked objects of one template path, the last one parked on top, and when the path was last found
    /// cached: while the cache has removed nothing since, the path is still there and needs no lookup.
    /// </summary>
    internal sealed class ParkedObjects
    {
        private readonly Stack<AssetPoolItem> items = new();
        private AssetCache? checkedCache;
        private int checkedRemovals;

        public int Count => items.Count;

        public void Push(AssetPoolItem item) => items.Push(item);

        public AssetPoolItem Pop() => items.Pop();

        public AssetPoolItem Peek() => items.Peek();

        public bool StillCached(AssetCache? cache, string path)
        {
            if (cache is null)
            {
                return false;
            }
            if (ReferenceEquals(cache, checkedCache) && cache.RemovalCount == checkedRemovals)
            {
                return true;
            }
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
            var all = items.ToArray();
            items.Clear();
            foreach (var item in all)
            {
                item.IsParked = false;
            }
            return all;
        }
    }
}
