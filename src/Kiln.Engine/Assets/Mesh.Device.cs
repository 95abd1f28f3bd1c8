/*
 * Keeps a copy of the mesh in one device's vertex and index buffers and rewrites it only when
 * needed. Setters raise a flag through MarkChanged; GetDeviceBuffers sees it, builds the vertices,
 * joins the sub-meshes' indices, sizes the buffers and uploads both in full. Buffers belong to the
 * device they were made on, so a call with another device releases them first. GetSubMeshRange
 * gives the slice of the joined indices to draw.
 */
using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

public sealed partial class Mesh
{
    private IRenderDevice? device;
    private BufferHandle vertexBuffer;
    private BufferHandle indexBuffer;
    /// <summary>
    /// Capacities count vertices and indices, not bytes, and match what the live buffers were
    /// created with.
    /// </summary>
    private int vertexCapacity;
    private int indexCapacity;
    private bool changed = true;

    /// <summary>Dynamic meshes keep growing buffers for frequent rewrites; static ones get exact buffers.</summary>
    public BufferUsage usage { get; private set; } = BufferUsage.Static;

    /// <summary>True while changes wait for the device.</summary>
    public bool isDirty => changed;

    /// <summary>
    /// Only sets the mode; it reaches a buffer when EnsureCapacity next creates one.
    /// </summary>
    public void MarkDynamic() => usage = BufferUsage.Dynamic;

    /// <summary>Marks the data for upload at the next draw (changes are also noticed by themselves).</summary>
    public void UploadMeshData() => changed = true;

    /// <summary>First index and index count of a sub-mesh in the device index buffer.</summary>
    public (int indexStart, int indexCount) GetSubMeshRange(int subMesh)
    {
        CheckSubMesh(subMesh);
        // Sub-meshes lie one after another in the index buffer: with lengths 6 and 3, sub-mesh 1
        // gives (6, 3).
        var start = 0;
        for (var i = 0; i < subMesh; i++)
        {
            start += subMeshes[i].Length;
        }
        return (start, subMeshes[subMesh].Length);
    }

    /// <summary>The vertex and index buffers on this device, written when the mesh changed.</summary>
    public (BufferHandle vertices, BufferHandle indices) GetDeviceBuffers(IRenderDevice device)
    {
        if (IsDestroyed)
        {
            // A destroyed mesh gets default handles, so no buffers are created for it after its
            // release.
            return default;
        }
        if (this.device != device)
        {
            ReleaseBuffers();
            this.device = device;
            changed = true;
        }
        if (!changed)
        {
            return (vertexBuffer, indexBuffer);
        }
        var vertexData = BuildVertices();
        var indexData = subMeshes.SelectMany(t => t).ToArray();
        // At least one element is asked for, so an empty mesh never requests a buffer of size
        // zero.
        EnsureCapacity(device, ref vertexBuffer, ref vertexCapacity, Math.Max(1, vertexData.Length), isIndex: false);
        EnsureCapacity(device, ref indexBuffer, ref indexCapacity, Math.Max(1, indexData.Length), isIndex: true);
        device.UpdateVertexBuffer(vertexBuffer, vertexData);
        device.UpdateIndexBuffer(indexBuffer, indexData);
        changed = false;
        return (vertexBuffer, indexBuffer);
    }

    protected override void ReleaseResources() => ReleaseBuffers();

    private void MarkChanged() => changed = true;

    private MeshVertex[] BuildVertices()
    {
        var result = new MeshVertex[vertexData.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new MeshVertex
            {
                Position = vertexData[i],
                Normal = normalData.Length > 0 ? normalData[i] : Vector3.Zero,
                Color = colorData.Length > 0 ? colorData[i] : Vector4.One,
                Uv0 = uvs[0].Length > 0 ? uvs[0][i] : Vector2.Zero,
                Uv1 = uvs[1].Length > 0 ? uvs[1][i] : Vector2.Zero,
                Uv2 = uvs[2].Length > 0 ? uvs[2][i] : Vector2.Zero,
                Uv3 = uvs[3].Length > 0 ? uvs[3][i] : Vector2.Zero,
            };
        }
        return result;
    }

    private void EnsureCapacity(IRenderDevice device, ref BufferHandle buffer, ref int capacity, int needed, bool isIndex)
    {
        // A dynamic buffer may be larger than needed, a static one must match exactly. A dynamic
        // capacity of 100 grows to 200 for 101 vertices, but to 250 for 250. A new buffer starts
        // without the old contents, so the caller must write everything afterwards.
        var fits = usage == BufferUsage.Dynamic ? needed <= capacity : needed == capacity;
        if (buffer.IsValid && fits)
        {
            return;
        }
        if (buffer.IsValid)
        {
            device.DestroyBuffer(buffer);
        }
        capacity = usage == BufferUsage.Dynamic ? Math.Max(needed, capacity * 2) : needed;
        buffer = isIndex ? device.CreateIndexBuffer(capacity, usage) : device.CreateVertexBuffer(capacity, usage);
    }

    private void ReleaseBuffers()
    {
        if (device is not null)
        {
            if (vertexBuffer.IsValid)
            {
                device.DestroyBuffer(vertexBuffer);
            }
            if (indexBuffer.IsValid)
            {
                device.DestroyBuffer(indexBuffer);
            }
        }
        // Handles and capacities are cleared together, so a second release does nothing and the
        // next use creates new buffers.
        vertexBuffer = indexBuffer = default;
        vertexCapacity = indexCapacity = 0;
        device = null;
    }
}
