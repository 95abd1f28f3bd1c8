namespace Kiln.Engine.Rendering;

/// <summary>Fixed-function state of a shader pass.</summary>
public readonly record struct RenderState(BlendState Blend, CompareFunction DepthTest, bool DepthWrite, CullMode Cull)
{
    /// <summary>Opaque, depth tested and written, back faces culled.</summary>
    public static RenderState Opaque => new(BlendState.Opaque, CompareFunction.LessEqual, true, CullMode.Back);

    /// <summary>Alpha blended, no depth, both faces: sprites, UI and blits.</summary>
    public static RenderState Transparent => new(BlendState.Alpha, CompareFunction.Always, false, CullMode.Off);
}
