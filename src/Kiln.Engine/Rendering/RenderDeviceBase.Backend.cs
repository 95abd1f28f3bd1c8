/*
 * Declares the primitive operations that a concrete device supplies to the rest of
 * RenderDeviceBase. Resources cross this boundary as plain int ids: the create methods return
 * them, and the update, bind, draw and destroy methods take them back. A subclass must implement
 * every one of these, if only with an empty body as NullRenderDevice does.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

public abstract partial class RenderDeviceBase
{
    protected abstract int CreateTextureCore(int width, int height, FilterMode filter, TextureWrapMode wrap);
    protected abstract void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba);
    protected abstract void SetTextureSamplingCore(int texture, FilterMode filter, TextureWrapMode wrap);
    protected abstract void DestroyTextureCore(int texture);

    /// <summary>A buffer of <paramref name="sizeInBytes"/>; index buffers hold 32-bit indices.</summary>
    protected abstract int CreateBufferCore(bool isIndexBuffer, int sizeInBytes, BufferUsage usage);
    /// <summary>
    /// The offset is in bytes, not in vertices or indices, and data may cover only part of the
    /// buffer.
    /// </summary>
    protected abstract void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data);
    protected abstract void DestroyBufferCore(int buffer, bool isIndexBuffer);

    /// <summary>
    /// Creates two resources in one call, the target as the result and its colour texture through
    /// the out parameter; DestroyRenderTargetCore receives both ids.
    /// </summary>
    protected abstract int CreateRenderTargetCore(int width, int height, int depthBits, out int colorTexture);
    protected abstract void DestroyRenderTargetCore(int target, int colorTexture);

    /// <summary>Compiles and links a pass; returns 0 and the compiler's log on failure.</summary>
    protected abstract int CreateProgramCore(ShaderPass pass, out string error);
    /// <summary>
    /// The uniforms of a linked program; an empty list is a valid answer.
    /// </summary>
    protected abstract IReadOnlyList<UniformInfo> GetUniformsCore(int program);
    protected abstract void DestroyProgramCore(int program);

    /// <summary>Binds a framebuffer; 0 is the back buffer.</summary>
    protected abstract void BindRenderTargetCore(int target);
    protected abstract void SetViewportCore(DeviceRect area);
    /// <summary>
    /// The clip may be null, so an implementation has to handle having no rectangle.
    /// </summary>
    protected abstract void SetScissorCore(DeviceRect? clip);
    protected abstract void SetBlendCore(BlendState blend);
    protected abstract void SetDepthCore(CompareFunction test, bool write);
    protected abstract void SetCullCore(CullMode cull);
    protected abstract void UseProgramCore(int program);
    protected abstract void SetUniformCore(in UniformInfo uniform, Vector4 value);
    protected abstract void SetUniformMatrixCore(in UniformInfo uniform, in Matrix4x4 value);
    protected abstract void SetUniformIntCore(in UniformInfo uniform, int value);
    protected abstract void BindTextureCore(int unit, int texture);
    protected abstract void ClearCore(ClearFlags flags, Vector4 color, float depth);
    protected abstract void DrawIndexedCore(int vertexBuffer, int indexBuffer, int indexStart, int indexCount);
    /// <summary>
    /// The implementation writes the pixels of the area into the caller's span instead of returning
    /// an array.
    /// </summary>
    protected abstract void ReadPixelsCore(DeviceRect area, Span<byte> destination);
}
