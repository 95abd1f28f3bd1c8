/*
 * Supplies the shader for outlined UI graphics and keeps one shared instance of it in the shader
 * registry. Get looks the name up first and builds and registers a shader only when no live one is
 * found. The vertex stage hands uv1 on unchanged, and the fragment stage uses it as the sampling
 * radius, so a mesh must carry that offset for an outline to appear.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// The UI shader "ZaduZoraro/UIOutLine": draws the texture, and "_OutlineColor" where a texel is clear but one of
/// its eight neighbours at the per-vertex offset uv1 (the outline width in texture units, see
/// <see cref="UIOutLine"/>) is covered.
/// </summary>
internal static class OutLineShader
{
    public const string Name = "ZaduZoraro/UIOutLine";

    private const string Vertex = BuiltinShaders.VertexHeader + """
        uniform vec4 _Color;
        out vec4 v_Color;
        out vec2 v_Uv;
        out vec2 v_Offset;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Color = in_Color * _Color;
            v_Uv = in_Uv0;
            v_Offset = in_Uv1;
        }
        """;

    /// <summary>
    /// The angle step is a quarter of pi, so eight samples close the circle; a diagonal one lies
    /// about 0.707 of the offset away on each axis. The highest neighbour alpha wins: a clear texel
    /// beside a fully covered one, with an outline alpha of 0.5, comes out at 0.5.
    /// </summary>
    private const string Fragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _OutlineColor;
        in vec4 v_Color;
        in vec2 v_Uv;
        in vec2 v_Offset;
        out vec4 fragColor;
        void main()
        {
            vec4 base = texture(_MainTex, v_Uv) * v_Color;
            float around = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float angle = float(i) * 0.78539816;
                around = max(around, texture(_MainTex, v_Uv + (vec2(cos(angle), sin(angle)) * v_Offset)).a);
            }
            vec4 outline = vec4(_OutlineColor.rgb, _OutlineColor.a * around);
            fragColor = mix(outline, base, base.a);
            fragColor.a = max(base.a, outline.a);
        }
        """;

    public static Shader Get()
    {
        // A destroyed shader still registered under the name counts as missing and is replaced.
        if (Shader.Find(Name) is { IsDestroyed: false } found)
        {
            return found;
        }
        var shader = new Shader(Name,
            [new ShaderPass("Default", Vertex, Fragment, RenderState.Transparent)],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Vector4.One), ShaderProperty.Color("_OutlineColor", new Vector4(0, 0, 0, 0.5f))],
            renderQueue: 3000);
        Shader.Register(shader);
        return shader;
    }
}
