/*
 * Creates, fills and deletes the GL textures, buffers and render targets behind the device's
 * integer handles, which are the GL names themselves. Each vertex buffer gets its own vertex array
 * when created, and DrawIndexedCore later finds it through vertexArrays. The fields boundArray and
 * boundFramebuffer mirror what drawing has bound: creation code binds its own objects for a moment
 * and restores from them, and deletion resets them. Anything that changes those bindings for
 * longer has to update the fields too.
 */
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;
using TextureWrapMode = Kiln.Engine.Assets.TextureWrapMode;

namespace Kiln.Desktop.Rendering;

public sealed unsafe partial class GlRenderDevice
{
    /// <summary>
    /// Vertex buffer name to its vertex array. Index buffers have no entry, so a draw that passes
    /// one as its vertex buffer finds nothing.
    /// </summary>
    private readonly Dictionary<int, uint> vertexArrays = [];
    /// <summary>
    /// Vertex array to the index buffer last attached to it. GL stores that attachment in the
    /// array, so a draw can skip the bind when it matches.
    /// </summary>
    private readonly Dictionary<uint, uint> indexBufferOfArray = [];
    /// <summary>
    /// Framebuffer name to its depth renderbuffer, present only for targets created with depth bits
    /// above 0.
    /// </summary>
    private readonly Dictionary<int, uint> depthBuffers = [];

    // Sizes of the dynamic buffers, which an update from the start gives fresh storage.
    private readonly Dictionary<int, int> dynamicBufferSizes = [];
    private uint boundFramebuffer;
    /// <summary>
    /// The array drawing last bound, 0 for none. DrawIndexedCore skips its bind when this matches,
    /// so a stale value would draw with the wrong buffers.
    /// </summary>
    private uint boundArray;

    protected override int CreateTextureCore(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = gl.GenTexture();
        BindForUpload(texture);
        // Null pixels reserve storage without filling it, so the contents are undefined until an
        // update or a draw writes them.
        gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        ApplySampling(filter, wrap);
        return (int)texture;
    }

    /// <summary>
    /// Expects tightly packed rows of 4 bytes per pixel: a 16 x 8 area reads 512 bytes. Row 0 of
    /// the data goes to the lowest Y of the area.
    /// </summary>
    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        BindForUpload((uint)texture);
        fixed (byte* pixels = rgba)
        {
            gl.TexSubImage2D(TextureTarget.Texture2D, 0, area.X, area.Y, (uint)area.Width, (uint)area.Height, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }
    }

    protected override void SetTextureSamplingCore(int texture, FilterMode filter, TextureWrapMode wrap)
    {
        BindForUpload((uint)texture);
        ApplySampling(filter, wrap);
    }

    protected override void DestroyTextureCore(int texture) => gl.DeleteTexture((uint)texture);

    protected override int CreateBufferCore(bool isIndexBuffer, int sizeInBytes, BufferUsage usage)
    {
        var buffer = gl.GenBuffer();
        // The copy-write target is not part of vertex array state. Binding an index buffer to the
        // element array target here would replace the one attached to the array that is bound.
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, buffer);
        gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)sizeInBytes, null,
            usage == BufferUsage.Dynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw);
        if (!isIndexBuffer)
        {
            vertexArrays[(int)buffer] = CreateVertexArray(buffer);
        }
        if (usage == BufferUsage.Dynamic)
        {
            dynamicBufferSizes[(int)buffer] = sizeInBytes;
        }
        return (int)buffer;
    }

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data)
    {
        gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, (uint)buffer);
        // Only an update at offset 0 renews the storage, and it drops the whole old content.
        // Writing 1024 bytes at 0 into a 4096-byte dynamic buffer leaves the other 3072 undefined;
        // a following write at 1024 keeps the first part.
        if (offsetInBytes == 0 && dynamicBufferSizes.TryGetValue(buffer, out var size))
        {
            // Orphaned: the driver hands out new storage instead of waiting for draws that still read the old.
            gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)size, null, BufferUsageARB.DynamicDraw);
        }
        fixed (byte* bytes = data)
        {
            gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, offsetInBytes, (nuint)data.Length, bytes);
        }
    }

    protected override void DestroyBufferCore(int buffer, bool isIndexBuffer)
    {
        dynamicBufferSizes.Remove(buffer);
        if (vertexArrays.Remove(buffer, out var vao))
        {
            // GL may reuse the name for a later array. With the old value still recorded,
            // DrawIndexedCore would take that new array for bound and skip the bind.
            if (boundArray == vao)
            {
                gl.BindVertexArray(0);
                boundArray = 0;
            }
            indexBufferOfArray.Remove(vao);
            gl.DeleteVertexArray(vao);
        }
        gl.DeleteBuffer((uint)buffer);
    }

    protected override int CreateRenderTargetCore(int width, int height, int depthBits, out int colorTexture)
    {
        colorTexture = CreateTextureCore(width, height, FilterMode.Bilinear, TextureWrapMode.Clamp);
        var framebuffer = gl.GenFramebuffer();
        // Bound only while the attachments are made and checked. The framebuffer that drawing uses
        // is restored before the status is judged, so the failure path leaves it bound as well.
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, (uint)colorTexture, 0);
        if (depthBits > 0)
        {
            var depth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
            // Depths other than 16 and 32 get 24 bits, so a request for 8 is rounded up.
            var format = depthBits switch
            {
                16 => InternalFormat.DepthComponent16,
                32 => InternalFormat.DepthComponent32f,
                _ => InternalFormat.DepthComponent24,
            };
            gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, format, (uint)width, (uint)height);
            gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
            depthBuffers[(int)framebuffer] = depth;
        }
        var status = gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException($"Failed to create render target '{width} x {height}': framebuffer status {status}.");
        }
        return (int)framebuffer;
    }

    protected override void DestroyRenderTargetCore(int target, int colorTexture)
    {
        // GL falls back to framebuffer 0 when the bound one is deleted. Recording that keeps later
        // restores from binding a deleted name.
        if (boundFramebuffer == (uint)target)
        {
            gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            boundFramebuffer = 0;
        }
        if (depthBuffers.Remove(target, out var depth))
        {
            gl.DeleteRenderbuffer(depth);
        }
        gl.DeleteFramebuffer((uint)target);
        // The colour texture was created along with the target and goes with it, so its handle
        // must not be used afterwards.
        gl.DeleteTexture((uint)colorTexture);
    }

    private uint CreateVertexArray(uint buffer)
    {
        var vao = gl.GenVertexArray();
        gl.BindVertexArray(vao);
        // VertexAttribPointer stores the buffer bound here in the array, so this bind has to
        // precede the Attribute calls.
        gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        var stride = (uint)MeshVertex.SizeInBytes;
        Attribute(MeshVertex.PositionLocation, 3, 0);
        Attribute(MeshVertex.NormalLocation, 3, 12);
        Attribute(MeshVertex.ColorLocation, 4, 24);
        for (var uv = 0; uv < 4; uv++)
        {
            // Position, normal and colour take 12 + 12 + 16 = 40 bytes, and each UV pair adds 8:
            // the four start at 40, 48, 56 and 64. These offsets must follow the field layout of
            // MeshVertex.
            Attribute(MeshVertex.Uv0Location + uv, 2, 40 + uv * 8);
        }
        gl.BindVertexArray(boundArray);
        return vao;

        void Attribute(int location, int components, int offset)
        {
            gl.EnableVertexAttribArray((uint)location);
            gl.VertexAttribPointer((uint)location, components, VertexAttribPointerType.Float, false, stride, (void*)offset);
        }
    }

    /// <summary>
    /// Leaves UploadUnit active and its texture replaced; bindings on other units stay.
    /// BindTextureCore selects its own unit each time, so it does not depend on the active one.
    /// </summary>
    private void BindForUpload(uint texture)
    {
        gl.ActiveTexture(TextureUnit.Texture0 + UploadUnit);
        gl.BindTexture(TextureTarget.Texture2D, texture);
    }

    /// <summary>
    /// Acts on the texture bound to the active unit, so BindForUpload must run first.
    /// </summary>
    private void ApplySampling(FilterMode filter, TextureWrapMode wrap)
    {
        var glFilter = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var glWrap = wrap switch
        {
            TextureWrapMode.Repeat => (int)GLEnum.Repeat,
            TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.ClampToEdge,
        };
        // GL's default minifying filter expects mipmaps. These textures have level 0 only and
        // would be incomplete without this setting.
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, glFilter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, glFilter);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, glWrap);
        gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, glWrap);
    }
}
