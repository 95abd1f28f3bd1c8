using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws a character's mesh with its materials, sub-mesh i with material i. Meshes here carry no bone weights, so
/// the mesh is drawn rigidly in the object's space; materials and colours work as for any renderer.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public Mesh? sharedMesh { get; set; }

    internal override int drawItemCount => sharedMesh is { IsDestroyed: false } m ? Math.Min(m.subMeshCount, materialList.Length) : 0;

    internal override Bounds ComputeBounds() => sharedMesh is { IsDestroyed: false } m
        ? TransformBounds(m.boundsCenter, m.boundsSize, transform.localToWorldMatrix)
        : new Bounds(transform.position, Vector3.Zero);

    internal override (int vertices, int indices) GeometrySize(int item)
    {
        var m = sharedMesh!;
        return m.vertexCount > MeshRenderer.BatchVertexLimit ? (0, 0) : (m.vertexCount, m.SubMeshIndexCount(item));
    }

    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex) =>
        sharedMesh!.WriteWorldGeometry(item, transform.localToWorldMatrix, Vector4.One, vertices, indices, baseVertex);

    internal override void DrawAlone(IRenderDevice device, int item, Material material, int pass) =>
        device.DrawMesh(sharedMesh!, item, material, pass, transform.localToWorldMatrix);
}
