/*
 * Applies render state, clears, draws and reads pixels for the GL device. Most setters translate
 * an engine value straight into GL calls and leave it in force for later draws.
 * BindRenderTargetCore and DrawIndexedCore also record what they bind in fields shared with the
 * resource code, which uses them to restore bindings and to avoid stale ones. Clears, draws and
 * reads all act on the framebuffer bound last.
 */
using System.Numerics;
using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Kiln.Desktop.Rendering;

public sealed unsafe partial class GlRenderDevice
{
    protected override void BindRenderTargetCore(int target)
    {
        // Recorded so that CreateRenderTargetCore can return to this target. 0 is GL's default
        // framebuffer, the window's back buffer.
        boundFramebuffer = (uint)target;
        gl.BindFramebuffer(FramebufferTarget.Framebuffer, boundFramebuffer);
    }

    protected override void SetViewportCore(DeviceRect area) => gl.Viewport(area.X, area.Y, (uint)area.Width, (uint)area.Height);

    /// <summary>
    /// No clip turns the test off, so the whole target can be written; an empty clip keeps it on
    /// and lets nothing through.
    /// </summary>
    protected override void SetScissorCore(DeviceRect? clip)
    {
        if (clip is { } c)
        {
            gl.Enable(EnableCap.ScissorTest);
            // A negative size would turn into a huge number in the cast to uint, so it is raised
            // to 0. X and Y may be negative.
            gl.Scissor(c.X, c.Y, (uint)Math.Max(0, c.Width), (uint)Math.Max(0, c.Height));
        }
        else
        {
            gl.Disable(EnableCap.ScissorTest);
        }
    }

    protected override void SetBlendCore(BlendState blend)
    {
        if (!blend.Enabled)
        {
            gl.Disable(EnableCap.Blend);
            return;
        }
        gl.Enable(EnableCap.Blend);
        // Colour and alpha have separate factors, so a blend can mix colour by source alpha and
        // still accumulate alpha in the target differently.
        gl.BlendFuncSeparate(Factor(blend.Source), Factor(blend.Destination), Factor(blend.SourceAlpha), Factor(blend.DestinationAlpha));
    }

    protected override void SetDepthCore(CompareFunction test, bool write)
    {
        // GL writes no depth while the test is off, so an always-passing writing test stays on.
        if (test == CompareFunction.Always && !write)
        {
            gl.Disable(EnableCap.DepthTest);
        }
        else
        {
            gl.Enable(EnableCap.DepthTest);
            gl.DepthFunc(test switch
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
        // Set in both branches, so a test without writing, such as LessEqual with write false,
        // compares against stored depth and leaves it unchanged.
        gl.DepthMask(write);
    }

    protected override void SetCullCore(CullMode cull)
    {
        if (cull == CullMode.Off)
        {
            gl.Disable(EnableCap.CullFace);
            return;
        }
        gl.Enable(EnableCap.CullFace);
        // Any mode other than Off and Front culls back faces.
        gl.CullFace(cull == CullMode.Front ? TriangleFace.Front : TriangleFace.Back);
    }

    protected override void BindTextureCore(int unit, int texture)
    {
        // Units count up from Texture0, so unit 2 selects Texture2. Texture 0 leaves the unit
        // without a texture.
        gl.ActiveTexture(TextureUnit.Texture0 + unit);
        gl.BindTexture(TextureTarget.Texture2D, (uint)texture);
    }

    protected override void ClearCore(ClearFlags flags, Vector4 color, float depth)
    {
        ClearBufferMask mask = 0;
        if ((flags & ClearFlags.Color) != 0)
        {
            gl.ClearColor(color.X, color.Y, color.Z, color.W);
            mask |= ClearBufferMask.ColorBufferBit;
        }
        if ((flags & ClearFlags.Depth) != 0)
        {
            gl.ClearDepth(depth);
            mask |= ClearBufferMask.DepthBufferBit;
        }
        // GL applies the current scissor rectangle, and the depth mask for depth, to clears as
        // well. With neither flag set the mask is 0 and nothing is cleared.
        gl.Clear(mask);
    }

    /// <summary>
    /// Draws triangles from 32-bit indices; indexStart and indexCount count indices, not triangles
    /// or bytes. A vertex buffer without a vertex array draws nothing.
    /// </summary>
    protected override void DrawIndexedCore(int vertexBuffer, int indexBuffer, int indexStart, int indexCount)
    {
        if (!vertexArrays.TryGetValue(vertexBuffer, out var vao))
        {
            return;
        }
        if (boundArray != vao)
        {
            gl.BindVertexArray(vao);
            boundArray = vao;
        }
        // The vertex array must be bound before this step, because the element buffer bind is
        // stored in the bound array. Each array remembers its own index buffer, so switching
        // between meshes needs no rebind.
        if (!indexBufferOfArray.TryGetValue(vao, out var bound) || bound != (uint)indexBuffer)
        {
            gl.BindBuffer(BufferTargetARB.ElementArrayBuffer, (uint)indexBuffer);
            indexBufferOfArray[vao] = (uint)indexBuffer;
        }
        // The last argument is a byte offset into the index buffer: an indexStart of 6 gives 24.
        gl.DrawElements(PrimitiveType.Triangles, (uint)indexCount, DrawElementsType.UnsignedInt, (void*)(indexStart * sizeof(int)));
    }

    /// <summary>
    /// The destination must hold width x height x 4 bytes, 8192 for a 64 x 32 area. Rows arrive
    /// bottom first, as GL's origin is the lower left.
    /// </summary>
    protected override void ReadPixelsCore(DeviceRect area, Span<byte> destination)
    {
        fixed (byte* pixels = destination)
        {
            gl.ReadPixels(area.X, area.Y, (uint)area.Width, (uint)area.Height, PixelFormat.Rgba, PixelType.UnsignedByte, pixels);
        }
    }

    /// <summary>
    /// OneMinusDstAlpha is the fallback arm, so a factor added to BlendFactor needs its own line
    /// here or it blends as that one.
    /// </summary>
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
