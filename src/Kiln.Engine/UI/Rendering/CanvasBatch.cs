using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.UI;

/// <summary>
/// The drawing state of one canvas: the vertices and indices of its graphics in world space, the runs of equal
/// material, texture and clip rectangle, and the device buffers they are uploaded to. Everything is reused from
/// frame to frame, so a frame without changes allocates nothing.
/// </summary>
internal sealed class CanvasBatch
{
    private IRenderDevice? device;
    private BufferHandle vertexBuffer;
    private BufferHandle indexBuffer;
    private int vertexCapacity;
    private int indexCapacity;
    private int uploadedVertices = -1;
    private int uploadedIndices = -1;
    private long builtVersion;
    private Matrix4x4 builtViewProjection;
    private DeviceRect builtViewport;

    public MeshVertex[] Vertices { get; private set; } = new MeshVertex[256];

    public int[] Indices { get; private set; } = new int[384];

    public int VertexCount { get; set; }

    public int IndexCount { get; set; }

    public List<Run> Runs { get; } = [];

    public Vector2 LastTargetSize { get; set; }

    /// <summary>Counts the builds; a graphic placed as in the build before keeps its vertices (see <see cref="BatchedPlacement"/>).</summary>
    public int Build { get; private set; }

    /// <summary>Whether this build wrote vertices or indices, which the device buffers then need.</summary>
    public bool Changed { get; set; }

    /// <summary>Whether a graphic of this build was in a cross-fade, whose tint the next frame changes.</summary>
    public bool Tinting { get; set; }

    public void Begin()
    {
        VertexCount = 0;
        IndexCount = 0;
        Runs.Clear();
        Build++;
        Changed = false;
        Tinting = false;
    }

    /// <summary>Remembers the scene change count (0: none) and the view this build was made for.</summary>
    public void Built(long version, in Matrix4x4 viewProjection, DeviceRect viewport)
    {
        builtVersion = version;
        builtViewProjection = viewProjection;
        builtViewport = viewport;
    }

    /// <summary>True when the last build, uploaded to <paramref name="target"/>, is what a build now would make.</summary>
    public bool Holds(long version, in Matrix4x4 viewProjection, DeviceRect viewport, IRenderDevice target) =>
        version != 0 && version == builtVersion && !Tinting && viewport == builtViewport && viewProjection == builtViewProjection
        && ReferenceEquals(device, target) && target is not RenderDeviceBase { IsDisposed: true }
        && vertexBuffer.IsValid && indexBuffer.IsValid;

    public void EnsureRoom(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
        {
            // Everything is copied: vertices past the count are still those of the build before.
            var grown = new MeshVertex[Math.Max(Vertices.Length * 2, VertexCount + vertices)];
            Array.Copy(Vertices, grown, Vertices.Length);
            Vertices = grown;
        }
        if (IndexCount + indices > Indices.Length)
        {
            var grown = new int[Math.Max(Indices.Length * 2, IndexCount + indices)];
            Array.Copy(Indices, grown, Indices.Length);
            Indices = grown;
        }
    }

    /// <summary>Extends the last run when it has the same material, texture and clip, else starts a new one.</summary>
    public void AddRun(Material material, Texture texture, DeviceRect? clip, int indexStart, int indexCount)
    {
        if (Runs.Count > 0)
        {
            var last = Runs[^1];
            if (ReferenceEquals(last.Material, material) && ReferenceEquals(last.Texture, texture) && last.Clip == clip
                && last.IndexStart + last.IndexCount == indexStart)
            {
                Runs[^1] = last with { IndexCount = last.IndexCount + indexCount };
                return;
            }
        }
        Runs.Add(new Run(material, texture, clip, indexStart, indexCount));
    }

    /// <summary>Uploads the vertices and indices, growing the device buffers when needed.</summary>
    public (BufferHandle vertices, BufferHandle indices) Upload(IRenderDevice target)
    {
        if (!ReferenceEquals(device, target) || device is RenderDeviceBase { IsDisposed: true })
        {
            Release();
            device = target;
        }
        var fresh = false;
        if (VertexCount > vertexCapacity || !vertexBuffer.IsValid)
        {
            fresh = true;
            if (vertexBuffer.IsValid)
            {
                target.DestroyBuffer(vertexBuffer);
            }
            vertexCapacity = Math.Max(Vertices.Length, VertexCount);
            vertexBuffer = target.CreateVertexBuffer(vertexCapacity, BufferUsage.Dynamic);
        }
        if (IndexCount > indexCapacity || !indexBuffer.IsValid)
        {
            fresh = true;
            if (indexBuffer.IsValid)
            {
                target.DestroyBuffer(indexBuffer);
            }
            indexCapacity = Math.Max(Indices.Length, IndexCount);
            indexBuffer = target.CreateIndexBuffer(indexCapacity, BufferUsage.Dynamic);
        }
        // A build that wrote nothing and drew as much as the last upload finds the buffers holding it already.
        if (fresh || Changed || VertexCount != uploadedVertices || IndexCount != uploadedIndices)
        {
            target.UpdateVertexBuffer(vertexBuffer, Vertices.AsSpan(0, VertexCount));
            target.UpdateIndexBuffer(indexBuffer, Indices.AsSpan(0, IndexCount));
            uploadedVertices = VertexCount;
            uploadedIndices = IndexCount;
            Changed = false;
        }
        return (vertexBuffer, indexBuffer);
    }

    public void Release()
    {
        if (device is not null and not RenderDeviceBase { IsDisposed: true })
        {
            device.DestroyBuffer(vertexBuffer);
            device.DestroyBuffer(indexBuffer);
        }
        vertexBuffer = indexBuffer = default;
        vertexCapacity = indexCapacity = 0;
        uploadedVertices = uploadedIndices = -1;
        builtVersion = 0;
        device = null;
    }

    internal readonly record struct Run(Material Material, Texture Texture, DeviceRect? Clip, int IndexStart, int IndexCount);
}
