using Kiln.Engine.Objects;

namespace Kiln.Asset;

public partial class AssetPool
{
    /// <summary>An object the pool made, with the template path it was cloned from.</summary>
    public sealed class AssetPoolItem
    {
        public readonly string Path;
        public readonly GameObject Go;

        internal AssetPoolItem(string path, GameObject go, ParkedObjects park)
        {
            this.Path = path;
            this.Go = go;
            ParkedOfPath = park;
        }

        /// <summary>The parked objects of <see cref="path"/>, where this one goes when it is given back.</summary>
        internal ParkedObjects ParkedOfPath { get; }

        /// <summary>True while the object is on its path's stack.</summary>
        internal bool IsParked { get; set; }

        /// <summary>True while the pool knows the object (it is in <see cref="goPool"/>).</summary>
        internal bool IsRegistered { get; set; } = true;
    }
}
