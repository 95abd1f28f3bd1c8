using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;
using TextureWrapMode = Kiln.Engine.Assets.TextureWrapMode;

namespace Kiln.Desktop.Rendering;

public sealed unsafe partial class GlRenderDevice
{
    private readonly Dictionary<int, uint> _vertexArrays = [];
    private readonly Dictionary<uint, uint> _indexBufferOfArray = [];
    private readonly Dictionary<int, uint> _depthBuffers = [];
    private uint _boundFramebuffer;
    private uint _boundArray;

    protected override int CreateTextureCore(int width, int height, FilterMode filter, TextureWrapMode wrap)
    {
        var texture = _gl.GenTexture();
        BindForUpload(texture);
        _gl.TexImage2D(TextureTarget.Texture2D, 0, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, null);
        ApplySampling(filter, wrap);
        return (int)texture;
    }

    protected override void UpdateTextureCore(int texture, DeviceRect area, ReadOnlySpan<byte> rgba)
    {
        BindForUpload((uint)texture);
        fixed (byte* pixels = rgba)
        {
            _gl.TexSubImage2D(TextureTarget.Texture2D, 0, area.x, area.y, (uint)area.width, (uint)area.height, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }
    }

    protected override void SetTextureSamplingCore(int texture, FilterMode filter, TextureWrapMode wrap)
    {
        BindForUpload((uint)texture);
        ApplySampling(filter, wrap);
    }

    protected override void DestroyTextureCore(int texture) => _gl.DeleteTexture((uint)texture);

    protected override int CreateBufferCore(bool isIndexBuffer, int sizeInBytes, BufferUsage usage)
    {
        var buffer = _gl.GenBuffer();
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, buffer);
        _gl.BufferData(BufferTargetARB.CopyWriteBuffer, (nuint)sizeInBytes, null,
            usage == BufferUsage.Dynamic ? BufferUsageARB.DynamicDraw : BufferUsageARB.StaticDraw);
        if (!isIndexBuffer)
        {
            _vertexArrays[(int)buffer] = CreateVertexArray(buffer);
        }
        return (int)buffer;
    }

    protected override void UpdateBufferCore(int buffer, bool isIndexBuffer, int offsetInBytes, ReadOnlySpan<byte> data)
    {
        _gl.BindBuffer(BufferTargetARB.CopyWriteBuffer, (uint)buffer);
        fixed (byte* bytes = data)
        {
            _gl.BufferSubData(BufferTargetARB.CopyWriteBuffer, offsetInBytes, (nuint)data.Length, bytes);
        }
    }

    protected override void DestroyBufferCore(int buffer, bool isIndexBuffer)
    {
        if (_vertexArrays.Remove(buffer, out var vao))
        {
            if (_boundArray == vao)
            {
                _gl.BindVertexArray(0);
                _boundArray = 0;
            }
            _indexBufferOfArray.Remove(vao);
            _gl.DeleteVertexArray(vao);
        }
        _gl.DeleteBuffer((uint)buffer);
    }

    protected override int CreateRenderTargetCore(int width, int height, int depthBits, out int colorTexture)
    {
        colorTexture = CreateTextureCore(width, height, FilterMode.Bilinear, TextureWrapMode.Clamp);
        var framebuffer = _gl.GenFramebuffer();
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        _gl.FramebufferTexture2D(FramebufferTarget.Framebuffer, FramebufferAttachment.ColorAttachment0, TextureTarget.Texture2D, (uint)colorTexture, 0);
        if (depthBits > 0)
        {
            var depth = _gl.GenRenderbuffer();
            _gl.BindRenderbuffer(RenderbufferTarget.Renderbuffer, depth);
            var format = depthBits switch
            {
                16 => InternalFormat.DepthComponent16,
                32 => InternalFormat.DepthComponent32f,
                _ => InternalFormat.DepthComponent24,
            };
            _gl.RenderbufferStorage(RenderbufferTarget.Renderbuffer, format, (uint)width, (uint)height);
            _gl.FramebufferRenderbuffer(FramebufferTarget.Framebuffer, FramebufferAttachment.DepthAttachment, RenderbufferTarget.Renderbuffer, depth);
            _depthBuffers[(int)framebuffer] = depth;
        }
        var status = _gl.CheckFramebufferStatus(FramebufferTarget.Framebuffer);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
        if (status != GLEnum.FramebufferComplete)
        {
            throw new InvalidOperationException($"Failed to create render target '{width} x {height}': framebuffer status {status}.");
        }
        return (int)framebuffer;
    }

    protected override void DestroyRenderTargetCore(int target, int colorTexture)
    {
        if (_boundFramebuffer == (uint)target)
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _boundFramebuffer = 0;
        }
        if (_depthBuffers.Remove(target, out var depth))
        {
            _gl.DeleteRenderbuffer(depth);
        }
        _gl.DeleteFramebuffer((uint)target);
        _gl.DeleteTexture((uint)colorTexture);
    }

    private uint CreateVertexArray(uint buffer)
    {
        var vao = _gl.GenVertexArray();
        _gl.BindVertexArray(vao);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, buffer);
        var stride = (uint)MeshVertex.SizeInBytes;
        Attribute(MeshVertex.PositionLocation, 3, 0);
        Attribute(MeshVertex.NormalLocation, 3, 12);
        Attribute(MeshVertex.ColorLocation, 4, 24);
        for (var uv = 0; uv < 4; uv++)
        {
            Attribute(MeshVertex.Uv0Location + uv, 2, 40 + uv * 8);
        }
        _gl.BindVertexArray(_boundArray);
        return vao;

        void Attribute(int location, int components, int offset)
        {
            _gl.EnableVertexAttribArray((uint)location);
            _gl.VertexAttribPointer((uint)location, components, VertexAttribPointerType.Float, false, stride, (void*)offset);
        }
    }

    private void BindForUpload(uint texture)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + UploadUnit);
        _gl.BindTexture(TextureTarget.Texture2D, texture);
    }

    private void ApplySampling(FilterMode filter, TextureWrapMode wrap)
    {
        var glFilter = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        var glWrap = wrap switch
        {
            TextureWrapMode.Repeat => (int)GLEnum.Repeat,
            TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.ClampToEdge,
        };
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, glFilter);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, glFilter);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, glWrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, glWrap);
    }
}
