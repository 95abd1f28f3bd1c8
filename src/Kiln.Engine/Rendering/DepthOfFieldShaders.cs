/*
 * Holds the GLSL of the depth-of-field effect and wraps it into shaders through Create. The depth
 * program writes packed depth, which the first effect pass unpacks and turns into a blur amount
 * stored in alpha beside the colour. The blur pass, run once per direction, weighs its taps by
 * that alpha and hands it on, and the composite pass uses it as the mix factor. The passes
 * therefore depend on running in that order, with DepthOfField setting the vectors and textures
 * before the pass that reads them.
 */
using System.Numerics;
using Kiln.Engine.Assets;

namespace Kiln.Engine.Rendering;

/// <summary>
/// The depth-of-field programs: "Hidden/Dof/Depth" draws the scene's linear depth (0 at the eye, 1 at the far
/// plane, packed in red and green), and "Hidden/Dof/DepthOfFieldHdr" has the passes circle of confusion, blur
/// and composite.
/// </summary>
internal static class DepthOfFieldShaders
{
    public const string Depth = "Hidden/Dof/Depth";
    public const string DepthOfFieldHdr = "Hidden/Dof/DepthOfFieldHdr";
    /// <summary>
    /// These three numbers are positions in the pass array built by Create and go to Graphics.Blit
    /// as they stand, so reordering that array means changing them too.
    /// </summary>
    public const int CircleOfConfusionPass = 0;
    public const int BlurPass = 1;
    public const int CompositePass = 2;

    // _DofClip: near, far, 1 for an orthographic camera.
    private const string DepthVertex = BuiltinShaders.VertexHeader + """
        uniform vec4 _MainTex_ST;
        uniform vec4 _DofClip;
        out vec2 v_Uv;
        out float v_Depth;
        void main()
        {
            vec4 clip = _MatrixMVP * vec4(in_Position, 1.0);
            gl_Position = clip;
            float eye = _DofClip.z > 0.5 ? mix(_DofClip.x, _DofClip.y, clip.z / clip.w * 0.5 + 0.5) : clip.w;
            v_Depth = clamp(eye / _DofClip.y, 0.0, 1.0);
            v_Uv = in_Uv0 * _MainTex_ST.xy + _MainTex_ST.zw;
        }
        """;

    /// <summary>
    /// Splits depth over two channels because one 8-bit channel holds only 256 steps: red takes the
    /// whole 255ths and green the remainder. A depth of 0.5 gives 127.5, so red is 127/255 and
    /// green 0.5, and the reader gets 0.5 back from red + green / 255. Nearly transparent texels
    /// are discarded, so they leave the depth behind them in place.
    /// </summary>
    private const string DepthFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        in vec2 v_Uv;
        in float v_Depth;
        out vec4 fragColor;
        void main()
        {
            if (texture(_MainTex, v_Uv).a < 0.01) discard;
            float high = floor(v_Depth * 255.0) / 255.0;
            fragColor = vec4(high, fract(v_Depth * 255.0), 0.0, 1.0);
        }
        """;

    // _DofFocus: focal distance (0..1 of the far plane), half the in-focus range, aperture, unused.
    private const string CocFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform sampler2D _DepthTex;
        uniform vec4 _DofFocus;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            vec2 stored = texture(_DepthTex, v_Uv).rg;
            float depth = stored.r + stored.g / 255.0;
            float away = max(abs(depth - _DofFocus.x) - _DofFocus.y, 0.0);
            float coc = clamp(away * _DofFocus.z / max(_DofFocus.x, 0.001), 0.0, 1.0);
            fragColor = vec4(texture(_MainTex, v_Uv).rgb, coc);
        }
        """;

    // _DofBlur: the whole reach in texture coordinates (xy), taps on each side (z). Each tap counts by its own
    // blur, so sharp pixels do not smear into their neighbours while blurred ones spread over sharp ones.
    private const string BlurFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _DofBlur;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            vec4 center = texture(_MainTex, v_Uv);
            vec3 sum = center.rgb;
            float weight = 1.0;
            float coc = center.a;
            int taps = int(_DofBlur.z);
            for (int i = 1; i <= taps; i++)
            {
                vec2 offset = _DofBlur.xy * (float(i) / float(taps));
                vec4 a = texture(_MainTex, v_Uv + offset);
                vec4 b = texture(_MainTex, v_Uv - offset);
                sum += a.rgb * a.a + b.rgb * b.a;
                weight += a.a + b.a;
                coc = max(coc, max(a.a, b.a) * 0.5);
            }
            fragColor = vec4(sum / weight, max(center.a, coc));
        }
        """;

    /// <summary>
    /// The blurred image may be half size, so sharp pixels have to come from the full-size source:
    /// blur alpha 0 keeps the source colour, 1 takes the blurred one and 0.25 mixes in a quarter of
    /// it.
    /// </summary>
    private const string CompositeFragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform sampler2D _BlurTex;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;
        void main()
        {
            vec4 sharp = texture(_MainTex, v_Uv);
            vec4 blurred = texture(_BlurTex, v_Uv);
            fragColor = vec4(mix(sharp.rgb, blurred.rgb, clamp(blurred.a, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>
    /// Runs lazily as an iterator, so each enumeration builds new Shader objects; a caller that
    /// needs one set should enumerate once and keep the result.
    /// </summary>
    public static IEnumerable<Shader> Create()
    {
        // Full-screen passes must replace the target's pixels: alpha carries the blur amount,
        // which blending would corrupt, and a depth test could reject parts of the quad.
        var copy = new RenderState(BlendState.Opaque, CompareFunction.Always, false, CullMode.Off);
        // LessEqual lets the nearest surface win, whatever order the renderers are drawn in.
        var depthState = new RenderState(BlendState.Opaque, CompareFunction.LessEqual, true, CullMode.Off);
        yield return new Shader(Depth,
            [new ShaderPass("Depth", DepthVertex, DepthFragment, depthState)],
            [ShaderProperty.Texture("_MainTex"), ShaderProperty.Vector("_DofClip", new Vector4(0.3f, 1000f, 0f, 0f))]);
        // The vectors are only starting values, which DepthOfField overwrites before drawing. With
        // the _DofFocus given here, a pixel at depth 0.2 is 0.1 from the focus, 0.09 past the
        // sharp range, and gets a blur amount of 0.09 * 0.5 / 0.1 = 0.45.
        yield return new Shader(DepthOfFieldHdr,
            [
                new ShaderPass("CircleOfConfusion", BuiltinShaders.TexturedVertex, CocFragment, copy),
                new ShaderPass("Blur", BuiltinShaders.TexturedVertex, BlurFragment, copy),
                new ShaderPass("Composite", BuiltinShaders.TexturedVertex, CompositeFragment, copy),
            ],
            [
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Texture("_DepthTex"), ShaderProperty.Texture("_BlurTex"),
                ShaderProperty.Vector("_DofFocus", new Vector4(0.1f, 0.01f, 0.5f, 0f)), ShaderProperty.Vector("_DofBlur", new Vector4(0.01f, 0f, 4f, 0f)),
            ]);
    }
}
