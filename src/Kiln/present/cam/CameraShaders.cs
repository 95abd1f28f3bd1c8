/*
 * Holds the GLSL sources of the camera effects and registers them as shaders under the public
 * names. Each fragment program is the common header plus its own body, and all share one vertex
 * program. Registration builds every shader with the same render state and a main texture, then
 * adds the properties its body reads. Effects look a shader up by name and choose a pass by index,
 * so names, uniform names and pass order must stay in step with the code that uses them.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln.Cam;

/// <summary>The programs of the camera effects, registered by name when the camera manager is created.</summary>
public static class CameraShaders
{
    /// <summary>
    /// The names are lookup keys; a changed spelling has to match wherever the literal text is
    /// used.
    /// </summary>
    public const string BlurAndFlares = "ZaduZoraro/BlurAndFlares";
    public const string CameraRadialBlur = "ZaduZoraro/CameraRadialBlur";
    public const string IEBlur = "ZaduZoraro/IEBlur";
    public const string IEOutline = "ZaduZoraro/IEOutline";
    public const string CameraDepthOfFiled = "ZaduZoraro/CameraDepthOfFiled";

    /// <summary>
    /// Passes the mesh's texture coordinates on as v_Uv, which the fragment header declares as its
    /// input; the two names must agree for the program to link.
    /// </summary>
    private const string Vertex = BuiltinShaders.VertexHeader + """
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Uv = in_Uv0;
        }
        """;

    /// <summary>
    /// Has to come first in each fragment source, since GLSL allows only comments and white space
    /// before the version line. The bodies rely on the names declared here.
    /// </summary>
    private const string Header = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_TexelSize;
        in vec2 v_Uv;
        out vec4 fragColor;

        """;

    // The mean of four taps, each offset in pixels of the source.
    private const string FourTap = Header + """
        uniform vec4 _Tap0;
        uniform vec4 _Tap1;
        uniform vec4 _Tap2;
        uniform vec4 _Tap3;
        void main()
        {
            vec2 px = _MainTex_TexelSize.xy;
            fragColor = 0.25 * (texture(_MainTex, v_Uv + _Tap0.xy * px) + texture(_MainTex, v_Uv + _Tap1.xy * px)
                + texture(_MainTex, v_Uv + _Tap2.xy * px) + texture(_MainTex, v_Uv + _Tap3.xy * px));
        }
        """;

    // Eight samples towards the centre, weaker further in.
    private const string Radial = Header + """
        void main()
        {
            vec2 toCentre = vec2(0.5) - v_Uv;
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 8; i++)
                sum += texture(_MainTex, v_Uv + toCentre * (float(i) * 0.02));
            fragColor = sum / 8.0;
        }
        """;

    // "_Offset" is the tap distance in texture coordinates.
    private const string OffsetBlur = Header + """
        uniform vec4 _Offset;
        void main()
        {
            vec2 o = _Offset.xy;
            fragColor = 0.25 * (texture(_MainTex, v_Uv + vec2(-o.x, -o.y)) + texture(_MainTex, v_Uv + vec2(-o.x, o.y))
                + texture(_MainTex, v_Uv + vec2(o.x, o.y)) + texture(_MainTex, v_Uv + vec2(o.x, -o.y)));
        }
        """;

    // Where the blurred stencil reaches beyond the sharp one, the outline colour is laid over the image.
    private const string Outline = Header + """
        uniform sampler2D _StencilMap;
        uniform sampler2D _BlurMap;
        uniform vec4 _OutlineColor;
        uniform float _Intensity;
        void main()
        {
            float inside = texture(_StencilMap, v_Uv).a;
            float glow = clamp((texture(_BlurMap, v_Uv).a - inside) * _Intensity, 0.0, 1.0);
            vec4 scene = texture(_MainTex, v_Uv);
            fragColor = vec4(mix(scene.rgb, _OutlineColor.rgb, glow * _OutlineColor.a), scene.a);
        }
        """;

    /// <summary>
    /// Five evenly spaced taps along x, averaged so that brightness is kept. At a blur size of 10
    /// the spacing is 10 * 0.25 = 2.5 texels, and the outer taps lie 5 texels away.
    /// </summary>
    private const string DofBlurX = Header + """
        uniform float _BlurSize;
        void main()
        {
            vec2 step = vec2(_MainTex_TexelSize.x * _BlurSize * 0.25, 0.0);
            fragColor = (texture(_MainTex, v_Uv - 2.0 * step) + texture(_MainTex, v_Uv - step) + texture(_MainTex, v_Uv)
                + texture(_MainTex, v_Uv + step) + texture(_MainTex, v_Uv + 2.0 * step)) / 5.0;
        }
        """;

    /// <summary>
    /// The same blur along y. Run on the result of the x pass it covers a 5 × 5 grid with ten reads
    /// per pixel instead of 25.
    /// </summary>
    private const string DofBlurY = Header + """
        uniform float _BlurSize;
        void main()
        {
            vec2 step = vec2(0.0, _MainTex_TexelSize.y * _BlurSize * 0.25);
            fragColor = (texture(_MainTex, v_Uv - 2.0 * step) + texture(_MainTex, v_Uv - step) + texture(_MainTex, v_Uv)
                + texture(_MainTex, v_Uv + step) + texture(_MainTex, v_Uv + 2.0 * step)) / 5.0;
        }
        """;

    // Sharp at the focus distance (a fraction of the far plane), blurred outside the focus range; the camera's
    // depth texture holds linear depth in red plus green / 255.
    private const string DofComposite = Header + """
        uniform sampler2D _BlurTex;
        uniform sampler2D _CameraDepthTexture;
        uniform float _FocusDistance;
        uniform float _FocusRange;
        void main()
        {
            vec2 stored = texture(_CameraDepthTexture, v_Uv).rg;
            float depth = stored.r + stored.g / 255.0;
            float blur = clamp((abs(depth - _FocusDistance) - _FocusRange) / max(_FocusRange, 1e-4), 0.0, 1.0);
            fragColor = mix(texture(_MainTex, v_Uv), texture(_BlurTex, v_Uv), blur);
        }
        """;

    /// <summary>
    /// Guards the registered flag, so that of several callers just one goes on to register.
    /// </summary>
    private static readonly Lock Gate = new();
    private static bool registered;

    /// <summary>Registers the programs once; a game may replace one by registering its own under the same name.</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (registered)
                return;
            registered = true;
        }
        // Without blending or culling, and with a comparison that always passes, a pass replaces
        // the pixels it covers whatever the target held.
        var copy = new RenderState(BlendState.Opaque, CompareFunction.Always, false, CullMode.Off);
        var main = ShaderProperty.Texture("_MainTex");
        // Puts the main texture before the shader's own properties, so the calls below list only
        // what is specific to each.
        Shader Make(string name, IReadOnlyList<ShaderPass> passes, params ShaderProperty[] properties) =>
            new(name, passes, [main, .. properties]);

        // The taps start at zero, where all four reads hit the same point and the pass is a plain
        // copy until a caller sets them.
        Shader.Register(Make(BlurAndFlares, [new ShaderPass("FourTap", Vertex, FourTap, copy)],
            ShaderProperty.Vector("_Tap0", Vector4.Zero), ShaderProperty.Vector("_Tap1", Vector4.Zero),
            ShaderProperty.Vector("_Tap2", Vector4.Zero), ShaderProperty.Vector("_Tap3", Vector4.Zero)));
        // Sample i lies i * 2% of the way to the centre, so the last is at 14%. A pixel at u = 0
        // reads up to u = 0.07, while the centre pixel reads itself eight times and stays sharp.
        Shader.Register(Make(CameraRadialBlur, [new ShaderPass("Radial", Vertex, Radial, copy)]));
        // The offset is already divided by the target size when the outline effect sets it, so the
        // shader needs no texel size.
        Shader.Register(Make(IEBlur, [new ShaderPass("Blur", Vertex, OffsetBlur, copy)], ShaderProperty.Vector("_Offset", Vector4.Zero)));
        // The glow is blurred minus sharp alpha. Outside an object 0.4 - 0 gives 0.4 at intensity
        // 1; inside, where the sharp alpha is 1, the difference is at most 0 and the scene shows
        // unchanged.
        Shader.Register(Make(IEOutline, [new ShaderPass("Outline", Vertex, Outline, copy)],
            ShaderProperty.Texture("_StencilMap", "black"), ShaderProperty.Texture("_BlurMap", "black"),
            ShaderProperty.Color("_OutlineColor", Vector4.One), ShaderProperty.Float("_Intensity", 1)));
        // Pass indices follow this list: 0 blurs along x, 1 along y, 2 composes. With focus 0.5
        // and range 0.1, depth 0.6 stays sharp, 0.65 gives (0.15 - 0.1) / 0.1 = 0.5, an even mix,
        // and from 0.7 on the blurred image is used alone.
        Shader.Register(Make(CameraDepthOfFiled,
            [new ShaderPass("BlurX", Vertex, DofBlurX, copy), new ShaderPass("BlurY", Vertex, DofBlurY, copy), new ShaderPass("Composite", Vertex, DofComposite, copy)],
            ShaderProperty.Float("_BlurSize", 10), ShaderProperty.Float("_FocusDistance", 0.5f), ShaderProperty.Float("_FocusRange", 0.1f),
            ShaderProperty.Texture("_BlurTex", "black"), ShaderProperty.Texture("_CameraDepthTexture", "white")));
    }
}
