using Kiln.Engine.Objects;

namespace Kiln.Asset;

public partial class AssetPool
{
    /// <summary>An object the pool made, with the template path it was cloned from.</summary>
    public sealed class AssetPoolItem(string path, GameObject go)
    {
        public readonly string path = path;
        public readonly GameObject go = go;
    }
}
