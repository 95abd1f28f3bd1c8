using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// The UI shader "ZaduZoraro/UIUVRange": shows only the texture window "_UVRange" (left u, lower v, right u, upper v)
/// of a sprite whose own window in its texture is "_UVSource" (the same order; the whole texture by default).
/// </summary>
internal static class UVRangeShader
{
    public const string Name = "ZaduZoraro/UIUVRange";

    public static readonly int RangeId = Shader.PropertyToID("_UVRange");
    public static readonly int SourceId = Shader.PropertyToID("_UVSource");

    private const string Vertex = BuiltinShaders.VertexHeader + """
        uniform vec4 _Color;
        uniform vec4 _UVRange;
        uniform vec4 _UVSource;
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Color = in_Color * _Color;
            vec2 local = (in_Uv0 - _UVSource.xy) / max(_UVSource.zw - _UVSource.xy, vec2(1e-6));
            v_Uv = mix(_UVRange.xy, _UVRange.zw, local);
        }
        """;

    private const string Fragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_Uv) * v_Color;
        }
        """;

    /// <summary>The registered shader, registered on first use.</summary>
    public static Shader Get()
    {
        if (Shader.Find(Name) is { IsDestroyed: false } found)
            return found;
        var shader = new Shader(Name,
            [new ShaderPass("Default", Vertex, Fragment, RenderState.Transparent)],
            [
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Vector4.One),
                ShaderProperty.Vector("_UVRange", new Vector4(0, 0, 1, 1)), ShaderProperty.Vector("_UVSource", new Vector4(0, 0, 1, 1)),
            ],
            renderQueue: 3000);
        Shader.Register(shader);
        return shader;
    }
}
