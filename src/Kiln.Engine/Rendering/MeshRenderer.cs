using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Rendering;

/// <summary>
/// Draws a mesh, sub-mesh i with material i: the mesh set on this renderer, else the one of the object's
/// <see cref="MeshFilter"/>. Small meshes batch with others of the same material; large ones draw alone.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>Meshes with more vertices than this draw with their own buffers instead of joining a batch.</summary>
    public const int BatchVertexLimit = 900;

    private MeshFilter? filter;

    /// <summary>The mesh to draw; none falls back to the object's mesh filter.</summary>
    public Mesh? mesh { get; set; }

    /// <summary>The mesh drawn now: <see cref="mesh"/> or the filter's.</summary>
    public Mesh? drawnMesh
    {
        get
        {
            if (mesh is { IsDestroyed: false } own)
            {
                return own;
            }
            if (filter is null || filter.IsDestroyed || !ReferenceEquals(filter.gameObject, gameObject))
            {
                filter = GetComponent<MeshFilter>();
            }
            return filter?.sharedMesh is { IsDestroyed: false } shared ? shared : null;
        }
    }

    internal override int drawItemCount => drawnMesh is { } m ? Math.Min(m.subMeshCount, materialList.Length) : 0;

    internal override Bounds ComputeBounds() => drawnMesh is { } m
        ? TransformBounds(m.boundsCenter, m.boundsSize, transform.localToWorldMatrix)
        : new Bounds(transform.position, Vector3.Zero);

    internal override (int vertices, int indices) GeometrySize(int item)
    {
        var m = drawnMesh!;
        return m.vertexCount > BatchVertexLimit ? (0, 0) : (m.vertexCount, m.SubMeshIndexCount(item));
    }

    internal override void WriteGeometry(int item, Span<MeshVertex> vertices, Span<int> indices, int baseVertex) =>
        drawnMesh!.WriteWorldGeometry(item, transform.localToWorldMatrix, Vector4.One, vertices, indices, baseVertex);

    internal override void DrawAlone(IRenderDevice device, int item, Material material, int pass) =>
        device.DrawMesh(drawnMesh!, item, material, pass, transform.localToWorldMatrix);
}
