using System.Numerics;
using Kiln.Engine.Rendering;

namespace Kiln.Engine.Assets;

public sealed partial class Mesh
{
    private IRenderDevice? _device;
    private BufferHandle _vertexBuffer;
    private BufferHandle _indexBuffer;
    private int _vertexCapacity;
    private int _indexCapacity;
    private bool _changed = true;

    /// <summary>Dynamic meshes keep growing buffers for frequent rewrites; static ones get exact buffers.</summary>
    public BufferUsage usage { get; private set; } = BufferUsage.Static;

    /// <summary>True while changes wait for the device.</summary>
    public bool isDirty => _changed;

    public void MarkDynamic() => usage = BufferUsage.Dynamic;

    /// <summary>Marks the data for upload at the next draw (changes are also noticed by themselves).</summary>
    public void UploadMeshData() => _changed = true;

    /// <summary>First index and index count of a sub-mesh in the device index buffer.</summary>
    public (int indexStart, int indexCount) GetSubMeshRange(int subMesh)
    {
        CheckSubMesh(subMesh);
        var start = 0;
        for (var i = 0; i < subMesh; i++)
        {
            start += _subMeshes[i].Length;
        }
        return (start, _subMeshes[subMesh].Length);
    }

    /// <summary>The vertex and index buffers on this device, written when the mesh changed.</summary>
    public (BufferHandle vertices, BufferHandle indices) GetDeviceBuffers(IRenderDevice device)
    {
        if (IsDestroyed)
        {
            return default;
        }
        if (_device != device)
        {
            ReleaseBuffers();
            _device = device;
            _changed = true;
        }
        if (!_changed)
        {
            return (_vertexBuffer, _indexBuffer);
        }
        var vertexData = BuildVertices();
        var indexData = _subMeshes.SelectMany(t => t).ToArray();
        EnsureCapacity(device, ref _vertexBuffer, ref _vertexCapacity, Math.Max(1, vertexData.Length), isIndex: false);
        EnsureCapacity(device, ref _indexBuffer, ref _indexCapacity, Math.Max(1, indexData.Length), isIndex: true);
        device.UpdateVertexBuffer(_vertexBuffer, vertexData);
        device.UpdateIndexBuffer(_indexBuffer, indexData);
        _changed = false;
        return (_vertexBuffer, _indexBuffer);
    }

    protected override void ReleaseResources() => ReleaseBuffers();

    private void MarkChanged() => _changed = true;

    private MeshVertex[] BuildVertices()
    {
        var result = new MeshVertex[_vertices.Length];
        for (var i = 0; i < result.Length; i++)
        {
            result[i] = new MeshVertex
            {
                position = _vertices[i],
                normal = _normals.Length > 0 ? _normals[i] : Vector3.Zero,
                color = _colors.Length > 0 ? _colors[i] : Vector4.One,
                uv0 = _uvs[0].Length > 0 ? _uvs[0][i] : Vector2.Zero,
                uv1 = _uvs[1].Length > 0 ? _uvs[1][i] : Vector2.Zero,
                uv2 = _uvs[2].Length > 0 ? _uvs[2][i] : Vector2.Zero,
                uv3 = _uvs[3].Length > 0 ? _uvs[3][i] : Vector2.Zero,
            };
        }
        return result;
    }

    private void EnsureCapacity(IRenderDevice device, ref BufferHandle buffer, ref int capacity, int needed, bool isIndex)
    {
        var fits = usage == BufferUsage.Dynamic ? needed <= capacity : needed == capacity;
        if (buffer.isValid && fits)
        {
            return;
        }
        if (buffer.isValid)
        {
            device.DestroyBuffer(buffer);
        }
        capacity = usage == BufferUsage.Dynamic ? Math.Max(needed, capacity * 2) : needed;
        buffer = isIndex ? device.CreateIndexBuffer(capacity, usage) : device.CreateVertexBuffer(capacity, usage);
    }

    private void ReleaseBuffers()
    {
        if (_device is not null)
        {
            if (_vertexBuffer.isValid)
            {
                _device.DestroyBuffer(_vertexBuffer);
            }
            if (_indexBuffer.isValid)
            {
                _device.DestroyBuffer(_indexBuffer);
            }
        }
        _vertexBuffer = _indexBuffer = default;
        _vertexCapacity = _indexCapacity = 0;
        _device = null;
    }
}
