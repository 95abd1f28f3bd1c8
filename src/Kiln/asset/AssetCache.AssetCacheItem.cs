namespace Kiln.Asset;

public partial class AssetCache
{
    /// <summary>One cached object: a bundle with the assets taken out of it as children, an asset of a bundle, or any other object.</summary>
    public sealed class AssetCacheItem
    {
        private int m_level;

        public AssetCacheItem? parent;
        public string path = string.Empty;
        public object? obj;
        public int index = -1;
        public readonly List<AssetCacheItem> children = [];

        /// <summary>Setting the level sets it on every child too.</summary>
        public int level
        {
            get => m_level;
            set
            {
                m_level = value;
                foreach (var child in children)
                {
                    child.level = value;
                }
            }
        }

        public void AddChild(AssetCacheItem child)
        {
            children.Add(child);
            child.parent = this;
            child.level = m_level;
        }

        public void RemoveChild(AssetCacheItem child) => children.Remove(child);
    }
}
