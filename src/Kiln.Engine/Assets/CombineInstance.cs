using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>One mesh (one of its sub-meshes) and its placement for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    private Matrix4x4? transform;

    public CombineInstance(Mesh mesh, int subMeshIndex = 0, Matrix4x4? transform = null)
    {
        this.Mesh = mesh;
        this.SubMeshIndex = subMeshIndex;
        this.transform = transform;
    }

    public Mesh? Mesh { get; set; }
    public int SubMeshIndex { get; set; }

    /// <summary>Placement of the mesh; identity unless set.</summary>
    public Matrix4x4 Transform
    {
        readonly get => transform ?? Matrix4x4.Identity;
        set => transform = value;
    }
}
