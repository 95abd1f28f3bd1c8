using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? sharedMesh { get; set; }

    /// <summary>The same mesh as <see cref="sharedMesh"/>: meshes are shared, not copied per filter.</summary>
    [NotInDocument]
    public Mesh? mesh
    {
        get => sharedMesh;
        set => sharedMesh = value;
    }
}
