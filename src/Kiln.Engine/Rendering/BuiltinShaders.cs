/*
 * Holds the GLSL sources of the built-in programs and turns them into shaders with passes, render
 * states and default properties. Vertex programs start with VertexHeader, because the #version
 * directive has to lead the source, and Create pairs each with a fragment program whose inputs it
 * supplies. Create ends by passing on the shaders of DepthOfFieldShaders.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>The shaders every device has, registered by name (GLSL 330 core).</summary>
public static class BuiltinShaders
{
    public const string SpritesDefault = "Sprites/Default";
    public const string UIDefault = "UI/Default";
    public const string UnlitTexture = "Unlit/Texture";
    public const string UnlitColor = "Unlit/Color";
    public const string BlitCopy = "Hidden/BlitCopy";

    /// <summary>Vertex inputs and built-in matrices shared by the built-in programs.</summary>
    public const string VertexHeader = """
        #version 330 core
        layout(location = 0) in vec3 in_Position;
        layout(location = 1) in vec3 in_Normal;
        layout(location = 2) in vec4 in_Color;
        layout(location = 3) in vec2 in_Uv0;
        layout(location = 4) in vec2 in_Uv1;
        layout(location = 5) in vec2 in_Uv2;
        layout(location = 6) in vec2 in_Uv3;
        uniform mat4 _MatrixMVP;

        """;

    /// <summary>
    /// _MainTex_ST scales by xy, then shifts by zw: uv (0.5, 0.5) with (2, 2, 0.25, 0) gives (1.25,
    /// 1). The vertex colour goes through untinted.
    /// </summary>
    internal const string TexturedVertex = VertexHeader + """
        uniform vec4 _MainTex_ST;
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Color = in_Color;
            v_Uv = in_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
        }
        """;

    // The tint is applied per vertex, so each fragment does one multiply fewer.
    private const string TintedVertex = VertexHeader + """
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Color = in_Color * _Color;
            v_Uv = in_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
        }
        """;

    /// <summary>
    /// Has no _Color uniform because TintedVertex has already multiplied the tint into v_Color;
    /// paired with TexturedVertex it would lose the tint.
    /// </summary>
    private const string TintedFragment = """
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

    /// <summary>
    /// The tint is multiplied in per fragment and v_Color stays out of the result, so a mesh's
    /// vertex colours do not show.
    /// </summary>
    private const string UnlitTextureFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_Uv) * _Color;
        }
        """;

    /// <summary>
    /// Passes on the position alone, since ColorFragment reads neither texture coordinates nor
    /// vertex colour.
    /// </summary>
    private const string ColorVertex = VertexHeader + """
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
        }
        """;

    private const string ColorFragment = """
        #version 330 core
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = _Color;
        }
        """;

    /// <summary>
    /// Writes the sampled texel as it is, without tint or vertex colour.
    /// </summary>
    private const string CopyFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, v_Uv);
        }
        """;

    /// <summary>
    /// An iterator: shaders are constructed while the caller enumerates, and enumerating again
    /// constructs a new set.
    /// </summary>
    internal static IEnumerable<Shader> Create()
    {
        // The neutral tint: multiplying by one leaves texture and vertex colours unchanged until a
        // material sets _Color.
        var white = Vector4.One;
        var transparent = RenderState.Transparent;
        // With blending off and a depth comparison that passes everywhere, a copy replaces what it
        // covers whatever depth is there; with culling off, the winding does not matter.
        var copy = new RenderState(BlendState.Opaque, CompareFunction.Always, false, CullMode.Off);

        yield return new Shader(SpritesDefault,
            [new ShaderPass("Sprite", TintedVertex, TintedFragment, transparent)],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)], renderQueue: 3000);
        // Shares programs, state and queue with the sprite shader; only the shader and pass names
        // differ.
        yield return new Shader(UIDefault,
            [new ShaderPass("Default", TintedVertex, TintedFragment, transparent)],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)], renderQueue: 3000);
        yield return new Shader(UnlitTexture,
            [new ShaderPass("Unlit", TexturedVertex, UnlitTextureFragment, RenderState.Opaque)],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", white)]);
        yield return new Shader(UnlitColor,
            [new ShaderPass("Unlit", ColorVertex, ColorFragment, RenderState.Opaque)],
            [ShaderProperty.Color("_Color", white)]);
        yield return new Shader(BlitCopy,
            [new ShaderPass("Copy", TexturedVertex, CopyFragment, copy)],
            [ShaderProperty.Texture("_MainTex")]);
        foreach (var shader in DepthOfFieldShaders.Create())
        {
            yield return shader;
        }
    }
}
