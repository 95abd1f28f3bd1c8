using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The contract between the engine and a graphics backend. Resources are addressed by handles;
/// state calls are cached by <see cref="RenderDeviceBase"/>, so repeating a state costs nothing.
/// Pixel rectangles and read-backs have their origin at the lower left, rows bottom first.
/// </summary>
public interface IRenderDevice : IDisposable
{
    /// <summary>"gl" or "null".</summary>
    string Name { get; }

    /// <summary>False for a device that draws nothing (headless, or after a failed context).</summary>
    bool DrawsPixels { get; }

    int BackBufferWidth { get; }
    int BackBufferHeight { get; }
    RenderStats Stats { get; }

    TextureHandle CreateTexture(int width, int height, FilterMode filter, TextureWrapMode wrap);
    void UpdateTexture(TextureHandle texture, DeviceRect area, ReadOnlySpan<byte> rgba);
    void SetTextureSampling(TextureHandle texture, FilterMode filter, TextureWrapMode wrap);
    void DestroyTexture(TextureHandle texture);

    BufferHandle CreateVertexBuffer(int vertexCount, BufferUsage usage);
    BufferHandle CreateIndexBuffer(int indexCount, BufferUsage usage);
    /// <summary>Writes vertices; an update of a dynamic buffer from its first vertex replaces the whole buffer (the rest is undefined).</summary>
    void UpdateVertexBuffer(BufferHandle buffer, ReadOnlySpan<MeshVertex> vertices, int firstVertex = 0);

    /// <summary>Writes indices; as for vertices, an update of a dynamic buffer from its first index replaces the whole buffer.</summary>
    void UpdateIndexBuffer(BufferHandle buffer, ReadOnlySpan<int> indices, int firstIndex = 0);
    void DestroyBuffer(BufferHandle buffer);

    /// <summary>A framebuffer with an RGBA8 colour texture and, for 16, 24 or 32 depth bits, a depth buffer.</summary>
    RenderTargetHandle CreateRenderTarget(int width, int height, int depthBits);
    TextureHandle GetRenderTargetTexture(RenderTargetHandle target);
    void DestroyRenderTarget(RenderTargetHandle target);

    /// <summary>Compiles and links one pass; throws with the compiler's log when that fails.</summary>
    ProgramHandle CreateProgram(ShaderPass pass);
    void DestroyProgram(ProgramHandle program);

    /// <summary>The current target; none is the back buffer.</summary>
    RenderTexture? RenderTarget { get; }

    /// <summary>Draws into a render texture (none: the back buffer); the viewport becomes the whole target and the scissor is cleared.</summary>
    void SetRenderTarget(RenderTexture? target);

    DeviceRect Viewport { get; }
    void SetViewport(DeviceRect area);

    /// <summary>The clip rectangle of later draws; none draws unclipped.</summary>
    DeviceRect? Scissor { get; }
    void SetScissor(DeviceRect? clip);

    /// <summary>Camera matrices of later draws (System.Numerics convention, row vectors).</summary>
    void SetViewProjection(Matrix4x4 view, Matrix4x4 projection);

    /// <summary>Overrides the blend, depth and cull state until the next pass is set.</summary>
    void SetRenderState(RenderState state);

    /// <summary>Clears the current viewport, whatever the scissor.</summary>
    void Clear(ClearFlags flags, Vector4 color, float depth = 1f);

    /// <summary>Makes a material pass current: program, render state, uniforms and texture units. False when the pass cannot be drawn.</summary>
    bool SetPass(Material material, int pass);

    void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, Matrix4x4 objectToWorld);

    void DrawBuffers(BufferHandle vertices, BufferHandle indices, int indexStart, int indexCount, Material material, int pass, Matrix4x4 objectToWorld);

    /// <summary>Draws <paramref name="source"/> over the whole target through a material pass (-1: every pass in order).</summary>
    void Blit(Texture source, RenderTexture? target, Material material, int pass = -1);

    /// <summary>RGBA32 pixels of an area of the current target, rows bottom first.</summary>
    byte[] ReadPixels(DeviceRect area);
}
