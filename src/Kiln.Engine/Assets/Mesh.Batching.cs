using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

public sealed partial class Mesh
{
    /// <summary>Index count of a sub-mesh.</summary>
    internal int SubMeshIndexCount(int subMesh) => subMeshes[CheckSubMesh(subMesh)].Length;

    /// <summary>
    /// Writes every vertex placed in the world by <paramref name="objectToWorld"/>, tinted by <paramref name="tint"/>,
    /// and the sub-mesh's triangles shifted by <paramref name="baseVertex"/>, for a batch of several meshes in one buffer.
    /// </summary>
    internal void WriteWorldGeometry(int subMesh, in Matrix4x4 objectToWorld, Vector4 tint, Span<MeshVertex> vertices, Span<int> indices, int baseVertex)
    {
        for (var i = 0; i < vertexData.Length; i++)
        {
            ref var v = ref vertices[i];
            v.Position = Vector3.Transform(vertexData[i], objectToWorld);
            v.Normal = normalData.Length > 0 ? Vector3.Normalize(Vector3.TransformNormal(normalData[i], objectToWorld)) : Vector3.Zero;
            v.Color = (colorData.Length > 0 ? colorData[i] : Vector4.One) * tint;
            v.Uv0 = uvs[0].Length > 0 ? uvs[0][i] : Vector2.Zero;
            v.Uv1 = uvs[1].Length > 0 ? uvs[1][i] : Vector2.Zero;
            v.Uv2 = uvs[2].Length > 0 ? uvs[2][i] : Vector2.Zero;
            v.Uv3 = uvs[3].Length > 0 ? uvs[3][i] : Vector2.Zero;
        }
        var triangles = subMeshes[CheckSubMesh(subMesh)];
        for (var i = 0; i < triangles.Length; i++)
        {
            indices[i] = triangles[i] + baseVertex;
        }
    }
}
