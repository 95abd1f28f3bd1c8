using System.Runtime.InteropServices;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    private readonly Dictionary<int, (int width, int height, int colorTexture)> _targets = [];
    private readonly Dictionary<int, bool> _buffers = [];
    private readonly Dictionary<(Shader shader, int pass), ProgramEntry> _programs = [];

    public TextureHandle CreateTexture(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create texture '{width} x {height}': sizes must be positive.");
        }
        return isDisposed ? default : new TextureHandle(CreateTextureCore(width, height, filter, wrap));
    }

    public void UpdateTexture(TextureHandle texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != area.width * area.height * 4)
        {
            throw new ArgumentException($"Failed to update texture '{texture.id}': {rgba.Length} bytes for a {area.width} x {area.height} area.", nameof(rgba));
        }
        if (!isDisposed && texture.isValid && area.width > 0 && area.height > 0)
        {
            UpdateTextureCore(texture.id, area, rgba);
        }
    }

    public void SetTextureSampling(TextureHandle texture, FilterMode filter, TextureWrapMode wrap)
    {
        if (!isDisposed && texture.isValid)
        {
            SetTextureSamplingCore(texture.id, filter, wrap);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (isDisposed || !texture.isValid)
        {
            return;
        }
        for (var unit = 0; unit < _boundTextures.Length; unit++)
        {
            if (_boundTextures[unit] == texture.id)
            {
                _boundTextures[unit] = 0;
            }
        }
        DestroyTextureCore(texture.id);
    }

    public BufferHandle CreateVertexBuffer(int vertexCount, BufferUsage usage) => CreateBuffer(false, vertexCount * MeshVertex.SizeInBytes, usage);

    public BufferHandle CreateIndexBuffer(int indexCount, BufferUsage usage) => CreateBuffer(true, indexCount * sizeof(int), usage);

    public void UpdateVertexBuffer(BufferHandle buffer, ReadOnlySpan<MeshVertex> vertices, int firstVertex = 0)
    {
        if (!isDisposed && buffer.isValid && vertices.Length > 0)
        {
            UpdateBufferCore(buffer.id, false, firstVertex * MeshVertex.SizeInBytes, MemoryMarshal.AsBytes(vertices));
        }
    }

    public void UpdateIndexBuffer(BufferHandle buffer, ReadOnlySpan<int> indices, int firstIndex = 0)
    {
        if (!isDisposed && buffer.isValid && indices.Length > 0)
        {
            UpdateBufferCore(buffer.id, true, firstIndex * sizeof(int), MemoryMarshal.AsBytes(indices));
        }
    }

    public void DestroyBuffer(BufferHandle buffer)
    {
        if (!isDisposed && buffer.isValid && _buffers.Remove(buffer.id, out var isIndex))
        {
            DestroyBufferCore(buffer.id, isIndex);
        }
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create render target '{width} x {height}': sizes must be positive.");
        }
        if (isDisposed)
        {
            return default;
        }
        var id = CreateRenderTargetCore(width, height, depthBits, out var color);
        _targets[id] = (width, height, color);
        return new RenderTargetHandle(id);
    }

    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) =>
        _targets.TryGetValue(target.id, out var t) ? new TextureHandle(t.colorTexture) : default;

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (isDisposed || !_targets.Remove(target.id, out var t))
        {
            return;
        }
        if (_currentTarget == target.id)
        {
            _currentTarget = -1;
            _target = null;
        }
        for (var unit = 0; unit < _boundTextures.Length; unit++)
        {
            if (_boundTextures[unit] == t.colorTexture)
            {
                _boundTextures[unit] = 0;
            }
        }
        DestroyRenderTargetCore(target.id, t.colorTexture);
    }

    public ProgramHandle CreateProgram(ShaderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (isDisposed)
        {
            return default;
        }
        var id = CreateProgramCore(pass, out var error);
        if (id == 0)
        {
            throw new InvalidOperationException($"Failed to build shader pass '{pass.name}': {error.Trim()}.");
        }
        return new ProgramHandle(id);
    }

    public void DestroyProgram(ProgramHandle program)
    {
        if (isDisposed || !program.isValid)
        {
            return;
        }
        foreach (var (key, entry) in _programs.Where(p => p.Value.handle == program).ToList())
        {
            _programs.Remove(key);
        }
        if (_currentProgram == program.id)
        {
            _currentProgram = 0;
        }
        DestroyProgramCore(program.id);
    }

    /// <summary>Number of programs built for shader passes so far.</summary>
    public int cachedProgramCount => _programs.Count;

    private BufferHandle CreateBuffer(bool isIndex, int sizeInBytes, BufferUsage usage)
    {
        if (sizeInBytes <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeInBytes), $"Failed to create buffer '{sizeInBytes} bytes': sizes must be positive.");
        }
        if (isDisposed)
        {
            return default;
        }
        var id = CreateBufferCore(isIndex, sizeInBytes, usage);
        _buffers[id] = isIndex;
        return new BufferHandle(id);
    }

    private ProgramEntry? GetProgram(Shader shader, int pass)
    {
        if (_programs.TryGetValue((shader, pass), out var cached))
        {
            return cached;
        }
        var id = CreateProgramCore(shader.passes[pass], out var error);
        if (id == 0)
        {
            var reason = $"Failed to build shader '{shader.name}': pass {pass}: {error.Trim()}.";
            shader.MarkUnsupported(reason);
            log(reason);
            return null;
        }
        var entry = new ProgramEntry(new ProgramHandle(id), GetUniformsCore(id));
        _programs[(shader, pass)] = entry;
        return entry;
    }
}
