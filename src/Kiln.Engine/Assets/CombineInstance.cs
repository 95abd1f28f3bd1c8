using System.Numerics;

namespace Kiln.Engine.Assets;

/// <summary>One mesh (one of its sub-meshes) and its placement for <see cref="Mesh.CombineMeshes"/>.</summary>
public struct CombineInstance
{
    private Matrix4x4? _transform;

    public CombineInstance(Mesh mesh, int subMeshIndex = 0, Matrix4x4? transform = null)
    {
        this.mesh = mesh;
        this.subMeshIndex = subMeshIndex;
        _transform = transform;
    }

    public Mesh? mesh { get; set; }
    public int subMeshIndex { get; set; }

    /// <summary>Placement of the mesh; identity unless set.</summary>
    public Matrix4x4 transform
    {
        readonly get => _transform ?? Matrix4x4.Identity;
        set => _transform = value;
    }
}
