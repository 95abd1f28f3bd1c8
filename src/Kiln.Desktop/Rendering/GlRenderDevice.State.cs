using System.Numerics;
using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Kiln.Desktop.Rendering;

public sealed unsafe partial class GlRenderDevice
{
    protected override void BindRenderTargetCore(int target)
    {
        _boundFramebuffer = (uint)target;
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _boundFramebuffer);
    }

    protected override void SetViewportCore(DeviceRect area) => _gl.Viewport(area.x, area.y, (uint)area.width, (uint)area.height);

    protected override void SetScissorCore(DeviceRect? clip)
    {
        if (clip is { } c)
        {
            _gl.Enable(EnableCap.ScissorTest);
            _gl.Scissor(c.x, c.y, (uint)Math.Max(0, c.width), (uint)Math.Max(0, c.height));
        }
        else
        {
            _gl.Disable(EnableCap.ScissorTest);
        }
    }

    protected override void SetBlendCore(BlendState blend)
    {
        if (!blend.enabled)
        {
            _gl.Disable(EnableCap.Blend);
            return;
        }
        _gl.Enable(EnableCap.Blend);
        _gl.BlendFuncSeparate(Factor(blend.source), Factor(blend.destination), Factor(blend.sourceAlpha), Factor(blend.destinationAlpha));
    }

    protected override void SetDepthCore(CompareFunction test, bool write)
    {
        // GL writes no depth while the test is off, so an always-passing writing test stays on.
        if (test == CompareFunction.Always && !write)
        {
            _gl.Disable(EnableCap.DepthTest);
        }
        else
        {
            _gl.Enable(EnableCap.DepthTest);
            _gl.DepthFunc(test switch
            {
                CompareFunction.Never => DepthFunction.Never,
                CompareFunction.Less => DepthFunction.Less,
                CompareFunction.Equal => DepthFunction.Equal,
                CompareFunction.LessEqual => DepthFunction.Lequal,
                CompareFunction.Greater => DepthFunction.Greater,
                CompareFunction.NotEqual => DepthFunction.Notequal,
                CompareFunction.GreaterEqual => DepthFunction.Gequal,
                _ => DepthFunction.Always,
            });
        }
        _gl.DepthMask(write);
    }

    protected override void SetCullCore(CullMode cull)
    {
        if (cull == CullMode.Off)
        {
            _gl.Disable(EnableCap.CullFace);
            return;
        }
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
    }

    protected override void BindTextureCore(int unit, int texture)
    {
        _gl.ActiveTexture(TextureUnit.Texture0 + unit);
        _gl.BindTexture(TextureTarget.Texture2D, (uint)texture);
    }

    protected override void ClearCore(ClearFlags flags, Vector4 color, float depth)
    {
        ClearBufferMask mask = 0;
        if ((flags & ClearFlags.Color) != 0)
        {
            _gl.ClearColor(color.X, color.Y, color.Z, color.W);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if ((flags & ClearFlags.Depth) != 0)
        {
            _gl.ClearDepth(depth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        _gl.Clear(mask);
    }

    protected override void DrawIndexedCore(int vertexBuffer, int indexBuffer, int indexStart, int indexCount)
    {
        if (!_vertexArrays.TryGetValue(vertexBuffer, out var vao))
        {
            return;
        }
        if (_boundArray != vao)
        {
            _gl.BindVertexArray(vao);
            _boundArray = vao;
        }
        if (!_indexBufferOfArray.TryGetValue(vao, out var bound) || bound != (uint)indexBuffer)
        {
            _gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, (uint)indexBuffer);
            _indexBufferOfArray[vao] = (uint)indexBuffer;
        }
        _gl.DrawElements(PrimitiveType.Triangles, (uint)indexCount, DrawElementsType.UnsignedInt, (void*)(indexStart * sizeof(int)));
    }

    protected override void ReadPixelsCore(DeviceRect area, Span<byte> destination)
    {
        fixed (byte* pixels = destination)
        {
            _gl.ReadPixels(area.x, area.y, (uint)area.width, (uint)area.height, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }
    }

    private static BlendingFactor Factor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => BlendingFactor.Zero,
        BlendFactor.One => BlendingFactor.One,
        BlendFactor.SrcColor => BlendingFactor.SrcColor,
        BlendFactor.OneMinusSrcColor => BlendingFactor.OneMinusSrcColor,
        BlendFactor.SrcAlpha => BlendingFactor.SrcAlpha,
        BlendFactor.OneMinusSrcAlpha => BlendingFactor.OneMinusSrcAlpha,
        BlendFactor.DstColor => BlendingFactor.DstColor,
        BlendFactor.OneMinusDstColor => BlendingFactor.OneMinusDstColor,
        BlendFactor.DstAlpha => BlendingFactor.DstAlpha,
        _ => BlendingFactor.OneMinusDstAlpha,
    };
}
