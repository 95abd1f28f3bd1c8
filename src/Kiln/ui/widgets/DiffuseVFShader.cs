/*
 * Supplies one shared shader, built from the two GLSL sources on first request and looked up by
 * name in the shader registry afterwards.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.UI;

/// <summary>The shader "ZaduZoraro/DiffuseVF": a texture times "_Color", without lighting, drawn from both sides.</summary>
internal static class DiffuseVFShader
{
    public const string Name = "ZaduZoraro/DiffuseVF";

    /// <summary>
    /// The header has to come first, as it provides _MatrixMVP and the in_ attributes used below.
    /// Texture coordinates are scaled by xy, then shifted by zw: 0.25 with scale 2 and shift 0.5
    /// gives 1.0.
    /// </summary>
    private const string Vertex = BuiltinShaders.VertexHeader + """
        uniform vec4 _MainTex_ST;
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Uv = in_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
        }
        """;

    private const string Fragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_Uv) * _Color;
        }
        """;

    /// <summary>
    /// A registered shader that has been destroyed is passed over, and a new one is built and
    /// registered under the same name.
    /// </summary>
    public static Shader Get()
    {
        if (Shader.Find(Name) is { IsDestroyed: false } found)
        {
            return found;
        }
        var shader = new Shader(Name,
            [new ShaderPass("Default", Vertex, Fragment, new RenderState(BlendState.Opaque, CompareFunction.LessEqual, true, CullMode.Off))],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Vector4.One)]);
        Shader.Register(shader);
        return shader;
    }
}
