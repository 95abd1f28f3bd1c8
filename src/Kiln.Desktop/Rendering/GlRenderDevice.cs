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

    private readonly GL _gl;
    private readonly Func<(int width, int height)> _drawableSize;

    public GlRenderDevice(GL gl, Func<(int width, int height)> drawableSize) : base("gl")
    {
        _gl = gl;
        _drawableSize = drawableSize;
        version = _gl.GetStringS(StringName.Version) ?? "";
        renderer = _gl.GetStringS(StringName.Renderer) ?? "";
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        _gl.PixelStore(PixelStoreParameter.PackAlignment, 1);
        _gl.FrontFace(FrontFaceDirection.CW);
    }

    /// <summary>A device over a GL context whose entry points <paramref name="getProcAddress"/> finds.</summary>
    public static GlRenderDevice Create(Func<string, nint> getProcAddress, Func<(int width, int height)> drawableSize) =>
        new(GL.GetApi(getProcAddress), drawableSize);

    /// <summary>GL_VERSION of the context.</summary>
    public string version { get; }

    /// <summary>GL_RENDERER of the context.</summary>
    public string renderer { get; }

    public override bool drawsPixels => true;
    public override int backBufferWidth => _drawableSize().width;
    public override int backBufferHeight => _drawableSize().height;

    protected override void DisposeCore()
    {
        foreach (var vao in _vertexArrays.Values)
        {
            _gl.DeleteVertexArray(vao);
        }
        _vertexArrays.Clear();
        _gl.Dispose();
    }
}
