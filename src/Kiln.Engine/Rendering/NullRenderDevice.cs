/*
 * Answers a render device's calls without any graphics API behind it: creation calls hand out
 * fresh numbers, read-backs return zeros, and updates, state changes and draws do nothing. One
 * counter serves textures, buffers, render targets and programs, so an id given to one kind is not
 * given to another. The only state besides it is the back buffer size, which the constructor sets
 * through Resize and later calls may change. Programs are the one creation that can fail, when a
 * shader source is blank.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// A device that draws nothing: resources are ids, shader passes always build, read-backs are
/// transparent black. It goes through all of <see cref="RenderDeviceBase"/>'s bookkeeping, so
/// state changes and draw counts are those a real device would see.
/// </summary>
public class NullRenderDevice : RenderDeviceBase
{
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free to mean no resource. Destroyed
    /// ids are not reused.
    /// </summary>
    private int nextId;
    private int width;
    private int height;

    public NullRenderDevice(int width = 1280, int height = 720) : base("null")
    {
        // Going through Resize gives the constructor the same range check, so a device cannot
        // start with a zero or negative size.
        Resize(width, height);
    }

    public override bool DrawsPixels => false;
    public override int BackBufferWidth => width;
    public override int BackBufferHeight => height;

    /// <summary>Sets the size of the pretended back buffer.</summary>
    public void Resize(int width, int height)
    {
        // Both sides must be at least 1; the check comes before the assignments, so a rejected
        // call leaves the old size in place.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to resize device 'null': {width} x {height} is not a size.");
        }
        this.width = width;
        this.height = height;
    }

    protected override int CreateTextureCore(int width, int height, FilterMode filter, TextureWrapMode wrap) => ++nextId;
    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba) { }
    protected override void SetTextureSamplingCore(int texture, FilterMode filter, TextureWrapMode wrap) { }
    protected override void DestroyTextureCore(int texture) { }
    protected override int CreateBufferCore(bool isIndexBuffer, int sizeInBytes, BufferUsage usage) => ++nextId;
    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data) { }
    protected override void DestroyBufferCore(int buffer, bool isIndexBuffer) { }

    protected override int CreateRenderTargetCore(int width, int height, int depthBits, out int colorTexture)
    {
        // A target uses two ids, its colour texture's first: on a fresh device the texture gets 1
        // and the target 2.
        colorTexture = ++nextId;
        return ++nextId;
    }

    protected override void DestroyRenderTargetCore(int target, int colorTexture) { }

    protected override int CreateProgramCore(ShaderPass pass, out string error)
    {
        // Null, empty or whitespace source in either stage fails the pass with id 0 and a message;
        // other text is accepted without being compiled.
        if (string.IsNullOrWhiteSpace(pass.VertexSource) || string.IsNullOrWhiteSpace(pass.FragmentSource))
        {
            error = "empty vertex or fragment source";
            return 0;
        }
        error = "";
        return ++nextId;
    }

    /// <summary>
    /// No uniforms are reported, whatever the pass's source declares.
    /// </summary>
    protected override IReadOnlyList<UniformInfo> GetUniformsCore(int program) => [];
    protected override void DestroyProgramCore(int program) { }
    protected override void BindRenderTargetCore(int target) { }
    protected override void SetViewportCore(DeviceRect area) { }
    protected override void SetScissorCore(DeviceRect? clip) { }
    protected override void SetBlendCore(BlendState blend) { }
    protected override void SetDepthCore(CompareFunction test, bool write) { }
    protected override void SetCullCore(CullMode cull) { }
    protected override void UseProgramCore(int program) { }
    protected override void SetUniformCore(in UniformInfo uniform, Vector4 value) { }
    protected override void SetUniformMatrixCore(in UniformInfo uniform, in Matrix4x4 value) { }
    protected override void SetUniformIntCore(in UniformInfo uniform, int value) { }
    protected override void BindTextureCore(int unit, int texture) { }
    protected override void ClearCore(ClearFlags flags, Vector4 color, float depth) { }
    protected override void DrawIndexedCore(int vertexBuffer, int indexBuffer, int indexStart, int indexCount) { }
    /// <summary>
    /// Zeroes the whole span, so the caller does not see what its buffer held before.
    /// </summary>
    protected override void ReadPixelsCore(DeviceRect area, Span<byte> destination) => destination.Clear();
}
