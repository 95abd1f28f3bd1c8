/*
 * Builds this mesh's data anew from placed copies of other meshes. It drops missing and destroyed
 * inputs, sizes the result and finds which attributes any input has, then appends each part's
 * vertices and its chosen sub-mesh's indices. Results stay in local arrays until the loop is done,
 * so this mesh may be among its own inputs, and a bad sub-mesh index throws before anything here
 * changes.
 */
using System.Numerics;

namespace Kiln.Engine.Assets;

public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh by the given meshes placed by their transforms: one sub-mesh in all, or
    /// one per instance when <paramref name="mergeSubMeshes"/> is false. Attributes missing from some
    /// inputs get defaults (white colours, zero normals and texture coordinates).
    /// </summary>
    public void CombineMeshes(CombineInstance[] combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        var parts = combine.Where(c => c.Mesh is not null && !c.Mesh.IsDestroyed).ToArray();
        var total = parts.Sum(c => c.Mesh!.vertexCount);
        var hasNormals = parts.Any(c => c.Mesh!.normalData.Length > 0);
        var hasColors = parts.Any(c => c.Mesh!.colorData.Length > 0);
        var hasUv = Enumerable.Range(0, 4).Select(ch => parts.Any(c => c.Mesh!.uvs[ch].Length > 0)).ToArray();

        var vertices = new Vector3[total];
        var normals = hasNormals ? new Vector3[total] : [];
        var colors = hasColors ? new Vector4[total] : [];
        var uvs = hasUv.Select(h => h ? new Vector2[total] : []).ToArray();
        var subMeshes = new List<int[]>();
        var merged = new List<int>();
        var offset = 0;
        foreach (var part in parts)
        {
            var mesh = part.Mesh!;
            var matrix = useMatrices ? part.Transform : Matrix4x4.Identity;
            // Normals need the inverse transpose to stay perpendicular under uneven scale: with
            // scale (2, 1, 1) their x is halved, not doubled, before normalising. A matrix without
            // an inverse leaves their direction as it was.
            var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            for (var i = 0; i < mesh.vertexCount; i++)
            {
                vertices[offset + i] = Vector3.Transform(mesh.vertexData[i], matrix);
                if (hasNormals)
                {
                    normals[offset + i] = mesh.normalData.Length > 0 ? SafeNormalize(Vector3.TransformNormal(mesh.normalData[i], normalMatrix)) : Vector3.Zero;
                }
                if (hasColors)
                {
                    colors[offset + i] = mesh.colorData.Length > 0 ? mesh.colorData[i] : Vector4.One;
                }
                for (var ch = 0; ch < 4; ch++)
                {
                    if (hasUv[ch])
                    {
                        uvs[ch][offset + i] = mesh.uvs[ch].Length > 0 ? mesh.uvs[ch][i] : Vector2.Zero;
                    }
                }
            }
            // After a first part of 4 vertices the offset is 4, so the next part's triangle 0, 1,
            // 2 becomes 4, 5, 6. All of a part's vertices are copied, whichever sub-mesh is taken.
            var indices = mesh.subMeshes[mesh.CheckSubMesh(part.SubMeshIndex)].Select(index => index + offset).ToArray();
            if (mergeSubMeshes)
            {
                merged.AddRange(indices);
            }
            else
            {
                subMeshes.Add(indices);
            }
            offset += mesh.vertexCount;
        }

        vertexData = vertices;
        normalData = normals;
        colorData = colors;
        for (var ch = 0; ch < 4; ch++)
        {
            this.uvs[ch] = uvs[ch];
        }
        // With no parts there is still one empty sub-mesh, so index 0 stays valid.
        this.subMeshes = mergeSubMeshes ? [merged.ToArray()] : subMeshes.Count > 0 ? subMeshes : [[]];
        RecalculateBounds();
        MarkChanged();
    }

    /// <summary>
    /// Normalising a zero vector would divide by zero and give NaN, so it passes through unchanged.
    /// </summary>
    private static Vector3 SafeNormalize(Vector3 v) => v.LengthSquared() > 0 ? Vector3.Normalize(v) : v;
}
