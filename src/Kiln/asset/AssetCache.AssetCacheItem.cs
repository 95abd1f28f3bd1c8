namespace Kiln.Asset;

public partial class AssetCache
{
    /// <summary>One cached object: a bundle with the assets taken out of it as children, an asset of a bundle, or any other object.</summary>
    public sealed class AssetCacheItem
    {
        private int level;

        public AssetCacheItem? Parent;
        public string Path = string.Empty;
        public object? Obj;
        public int Index = -1;
        public readonly List<AssetCacheItem> Children = [];

        /// <summary>Setting the level sets it on every child too.</summary>
        public int Level
        {
            get => level;
            set
            {
                level = value;
                foreach (var child in Children)
                {
                    child.Level = value;
                }
            }
        }

        public void AddChild(AssetCacheItem child)
        {
            Children.Add(child);
            child.Parent = this;
            child.Level = level;
        }

        public void RemoveChild(AssetCacheItem child) => Children.Remove(child);
    }
}
