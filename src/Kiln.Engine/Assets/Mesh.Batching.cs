using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

public sealed partial class Mesh
{
    /// <summary>Index count of a sub-mesh.</summary>
    internal int SubMeshIndexCount(int subMesh) => _subMeshes[CheckSubMesh(subMesh)].Length;

    /// <summary>
    /// Writes every vertex placed in the world by <paramref name="objectToWorld"/>, tinted by <paramref name="tint"/>,
    /// and the sub-mesh's triangles shifted by <paramref name="baseVertex"/>, for a batch of several meshes in one buffer.
    /// </summary>
    internal void WriteWorldGeometry(int subMesh, in Matrix4x4 objectToWorld, Vector4 tint, Span<MeshVertex> vertices, Span<int> indices, int baseVertex)
    {
        for (var i = 0; i < _vertices.Length; i++)
        {
            ref var v = ref vertices[i];
            v.position = Vector3.Transform(_vertices[i], objectToWorld);
            v.normal = _normals.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(_normals[i], objectToWorld)) : Vector3.Zero;
            v.color = (_colors.Length > 0 ? _colors[i] : Vector4.One) * tint;
            v.uv0 = _uvs[0].Length > 0 ? _uvs[0][i] : Vector2.Zero;
            v.uv1 = _uvs[1].Length > 0 ? _uvs[1][i] : Vector2.Zero;
            v.uv2 = _uvs[2].Length > 0 ? _uvs[2][i] : Vector2.Zero;
            v.uv3 = _uvs[3].Length > 0 ? _uvs[3][i] : Vector2.Zero;
        }
        var triangles = _subMeshes[CheckSubMesh(subMesh)];
        for (var i = 0; i < triangles.Length; i++)
        {
            indices[i] = triangles[i] + baseVertex;
        }
    }
}
