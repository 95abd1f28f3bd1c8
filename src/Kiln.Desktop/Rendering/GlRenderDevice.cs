using Kiln.Engine.Rendering;
using Silk.NET.OpenGL;

namespace Kiln.Desktop.Rendering;

/// <summary>
/// The OpenGL 3.3 core backend. It fills in the device calls of <see cref="RenderDeviceBase"/>;
/// everything runs on the thread that owns the context. Front faces wind clockwise on screen.
/// </summary>
public sealed unsafe partial class GlRenderDevice : RenderDeviceBase
{
    /// <summary>The unit textures are bound to while uploading, outside the material units.</summary>
    private const int UploadUnit = MaterialTextureUnits;

    private readonly GL gl;
    private readonly Func<(int width, int height)> drawableSize;

    public GlRenderDevice(GL gl, Func<(int width, int height)> drawableSize) : base("gl")
    {
        this.gl = gl;
        this.drawableSize = drawableSize;
        this.Version = this.gl.GetStringS(StringName.Version) ?? "";
        this.Renderer = this.gl.GetStringS(StringName.Renderer) ?? "";
        this.gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        this.gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        this.gl.FrontFace(FrontFaceDirection.CW);
    }

    /// <summary>A device over a GL context whose entry points <paramref name="getProcAddress"/> finds.</summary>
    public static GlRenderDevice Create(Func<string, nint> getProcAddress, Func<(int width, int height)> drawableSize) =>
        new(GL.GetApi(getProcAddress), drawableSize);

    /// <summary>GL_VERSION of the context.</summary>
    public string Version { get; }

    /// <summary>GL_RENDERER of the context.</summary>
    public string Renderer { get; }

    public override bool DrawsPixels => true;
    public override int BackBufferWidth => drawableSize().width;
    public override int BackBufferHeight => drawableSize().height;

    protected override void DisposeCore()
    {
        foreach (var vao in vertexArrays.Values)
        {
            gl.DeleteVertexArray(vao);
        }
        vertexArrays.Clear();
        gl.Dispose();
    }
}
