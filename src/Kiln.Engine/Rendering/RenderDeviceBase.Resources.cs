/*
 * Creates, fills and destroys the device's textures, buffers, render targets and programs,
 * checking arguments before passing plain ids to the backend's Core calls. On a disposed device
 * creation returns default handles, while updates and destruction do nothing. Destroying a
 * resource also removes its id from the binding caches, so that a later resource given the same id
 * is not mistaken for one already bound. Programs for drawing come from GetProgram, which builds
 * them on demand and caches them by shader and pass.
 */
using System.Runtime.InteropServices;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    /// <summary>
    /// Keyed by target id. The colour texture id is kept for GetRenderTargetTexture and for
    /// destroying it together with the target.
    /// </summary>
    private readonly Dictionary<int, (int width, int height, int colorTexture)> targets = [];
    /// <summary>
    /// Keyed by buffer id; true marks an index buffer, which the backend has to be told again on
    /// destruction.
    /// </summary>
    private readonly Dictionary<int, bool> buffers = [];
    /// <summary>
    /// Programs built by GetProgram. Each entry also remembers the uniform values last sent to its
    /// program.
    /// </summary>
    private readonly Dictionary<(Shader shader, int pass), ProgramEntry> programs = [];

    public TextureHandle CreateTexture(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        // Checked before IsDisposed, so a bad size throws even on a disposed device.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create texture '{width} x {height}': sizes must be positive.");
        }
        return IsDisposed ? default : new TextureHandle(CreateTextureCore(width, height, filter, wrap));
    }

    public void UpdateTexture(TextureHandle texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        // Expects exactly four bytes per pixel: a 2 x 3 area needs 24. An empty area with no data
        // passes this check and is then ignored.
        if (rgba.Length != area.Width * area.Height * 4)
        {
            throw new ArgumentException($"Failed to update texture '{texture.Id}': {rgba.Length} bytes for a {area.Width} x {area.Height} area.", nameof(rgba));
        }
        if (!IsDisposed && texture.IsValid && area.Width > 0 && area.Height > 0)
        {
            UpdateTextureCore(texture.Id, area, rgba);
        }
    }

    public void SetTextureSampling(TextureHandle texture, FilterMode filter, TextureWrapMode wrap)
    {
        if (!IsDisposed && texture.IsValid)
        {
            SetTextureSamplingCore(texture.Id, filter, wrap);
        }
    }

    public void DestroyTexture(TextureHandle texture)
    {
        if (IsDisposed || !texture.IsValid)
        {
            return;
        }
        // A texture may sit in several units, so all are searched. A stale id would make
        // BindTexture skip a bind that is needed.
        for (var unit = 0; unit < boundTextures.Length; unit++)
        {
            if (boundTextures[unit] == texture.Id)
            {
                boundTextures[unit] = 0;
            }
        }
        DestroyTextureCore(texture.Id);
    }

    /// <summary>
    /// Counts are turned into bytes here, and CreateBuffer throws when the result is zero or
    /// negative.
    /// </summary>
    public BufferHandle CreateVertexBuffer(int vertexCount, BufferUsage usage) => CreateBuffer(false, vertexCount * MeshVertex.SizeInBytes, usage);

    public BufferHandle CreateIndexBuffer(int indexCount, BufferUsage usage) => CreateBuffer(true, indexCount * sizeof(int), usage);

    /// <summary>
    /// Overwrites vertices starting at firstVertex, which counts vertices rather than bytes; an
    /// empty span does nothing.
    /// </summary>
    public void UpdateVertexBuffer(BufferHandle buffer, ReadOnlySpan<MeshVertex> vertices, int firstVertex = 0)
    {
        if (!IsDisposed && buffer.IsValid && vertices.Length > 0)
        {
            UpdateBufferCore(buffer.Id, false, firstVertex * MeshVertex.SizeInBytes, MemoryMarshal.AsBytes(vertices));
        }
    }

    /// <summary>
    /// The offset counts indices: firstIndex 6 starts at byte 24.
    /// </summary>
    public void UpdateIndexBuffer(BufferHandle buffer, ReadOnlySpan<int> indices, int firstIndex = 0)
    {
        if (!IsDisposed && buffer.IsValid && indices.Length > 0)
        {
            UpdateBufferCore(buffer.Id, true, firstIndex * sizeof(int), MemoryMarshal.AsBytes(indices));
        }
    }

    public void DestroyBuffer(BufferHandle buffer)
    {
        // Removing the id yields the buffer kind and also makes a second destroy of the same
        // handle do nothing.
        if (!IsDisposed && buffer.IsValid && buffers.Remove(buffer.Id, out var isIndex))
        {
            DestroyBufferCore(buffer.Id, isIndex);
        }
    }

    public RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to create render target '{width} x {height}': sizes must be positive.");
        }
        if (IsDisposed)
        {
            return default;
        }
        var id = CreateRenderTargetCore(width, height, depthBits, out var color);
        targets[id] = (width, height, color);
        return new RenderTargetHandle(id);
    }

    /// <summary>
    /// Gives the default handle for a target this device doesn't know. The texture belongs to the
    /// target and is destroyed with it.
    /// </summary>
    public TextureHandle GetRenderTargetTexture(RenderTargetHandle target) =>
        targets.TryGetValue(target.Id, out var t) ? new TextureHandle(t.colorTexture) : default;

    public void DestroyRenderTarget(RenderTargetHandle target)
    {
        if (IsDisposed || !targets.Remove(target.Id, out var t))
        {
            return;
        }
        // Falls back to the back buffer: target becomes null, and -1 makes EnsureTargetBound bind
        // it before the next draw, clear or read.
        if (currentTarget == target.Id)
        {
            currentTarget = -1;
            this.target = null;
        }
        // The colour texture may also be bound for sampling, so its units are forgotten as in
        // DestroyTexture.
        for (var unit = 0; unit < boundTextures.Length; unit++)
        {
            if (boundTextures[unit] == t.colorTexture)
            {
                boundTextures[unit] = 0;
            }
        }
        DestroyRenderTargetCore(target.Id, t.colorTexture);
    }

    /// <summary>
    /// Builds a program the caller owns; it isn't added to the cache. Failure throws here, whereas
    /// GetProgram logs it and returns null.
    /// </summary>
    public ProgramHandle CreateProgram(ShaderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (IsDisposed)
        {
            return default;
        }
        var id = CreateProgramCore(pass, out var error);
        if (id == 0)
        {
            throw new InvalidOperationException($"Failed to build shader pass '{pass.Name}': {error.Trim()}.");
        }
        return new ProgramHandle(id);
    }

    public void DestroyProgram(ProgramHandle program)
    {
        if (IsDisposed || !program.IsValid)
        {
            return;
        }
        // The matches are copied to a list first, so entries aren't removed while the query is
        // still walking the dictionary.
        foreach (var (key, entry) in programs.Where(p => p.Value.Handle == program).ToList())
        {
            programs.Remove(key);
        }
        // No program has id 0, so the next SetPass binds its program again.
        if (currentProgram == program.Id)
        {
            currentProgram = 0;
        }
        DestroyProgramCore(program.Id);
    }

    /// <summary>Number of programs built for shader passes so far.</summary>
    public int CachedProgramCount => programs.Count;

    private BufferHandle CreateBuffer(bool isIndex, int sizeInBytes, BufferUsage usage)
    {
        if (sizeInBytes <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sizeInBytes), $"Failed to create buffer '{sizeInBytes} bytes': sizes must be positive.");
        }
        if (IsDisposed)
        {
            return default;
        }
        var id = CreateBufferCore(isIndex, sizeInBytes, usage);
        buffers[id] = isIndex;
        return new BufferHandle(id);
    }

    /// <summary>
    /// Expects a pass index that SetPass has already checked. A failed build isn't cached; the
    /// shader is marked unsupported instead, and SetPass tests that flag before coming here.
    /// </summary>
    private ProgramEntry? GetProgram(Shader shader, int pass)
    {
        if (programs.TryGetValue((shader, pass), out var cached))
        {
            return cached;
        }
        var id = CreateProgramCore(shader.passes[pass], out var error);
        if (id == 0)
        {
            var reason = $"Failed to build shader '{shader.name}': pass {pass}: {error.Trim()}.";
            shader.MarkUnsupported(reason);
            Log(reason);
            return null;
        }
        // The uniform list is read from the built program once and reused for every later draw
        // with this shader and pass.
        var entry = new ProgramEntry(new ProgramHandle(id), GetUniformsCore(id));
        programs[(shader, pass)] = entry;
        return entry;
    }
}
