using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Rendering;

namespace Kiln;

/// <summary>
/// The UI shader "ZaduZoraro/UIFlowLight": the sprite with two diagonal bands of "_FlowlightColor" sweeping across
/// it with the time. A band covers the points whose squared distance to its line is below its width
/// ("_LargeWidth", then "_LittleWidth" "_Lengthlitandlar" behind it); "_Slope" tilts the lines, "_MoveSpeed" sets
/// the sweep's pace and "_Power" the falloff. "_WidthRate", "_HeightRate", "_XOffset" and "_YOffset" place the
/// sprite inside its texture, so the sweep spans the sprite and not the whole atlas.
/// </summary>
internal static class FlowLightShader
{
    public const string Name = "ZaduZoraro/UIFlowLight";

    private const string Vertex = BuiltinShaders.VertexHeader + """
        uniform vec4 _Color;
        out vec4 v_Color;
        out vec2 v_Uv;
        void main()
        {
            gl_Position = _MatrixMVP * vec4(in_Position, 1.0);
            v_Color = in_Color * _Color;
            v_Uv = in_Uv0;
        }
        """;

    private const string Fragment = """
        #version 330 core
        uniform sampler2D _MainTex;
        uniform vec4 _Time;
        uniform vec4 _FlowlightColor;
        uniform float _Lengthlitandlar;
        uniform float _MoveSpeed;
        uniform float _Slope;
        uniform float _Power;
        uniform float _LargeWidth;
        uniform float _LittleWidth;
        uniform float _WidthRate;
        uniform float _HeightRate;
        uniform float _XOffset;
        uniform float _YOffset;
        in vec4 v_Color;
        in vec2 v_Uv;
        out vec4 fragColor;

        float band(float d, float width)
        {
            return width > 0.0 ? max(0.0, 1.0 - (d * d) / width) : 0.0;
        }

        void main()
        {
            vec4 base = texture(_MainTex, v_Uv) * v_Color;
            vec2 local = vec2((v_Uv.x - _XOffset) / max(_WidthRate, 1e-6), (v_Uv.y - _YOffset) / max(_HeightRate, 1e-6));
            // The lead line runs from -1 to 2 across the sprite every 3 / (speed / 2) seconds.
            float lead = mod(_Time.y * _MoveSpeed * 0.5, 3.0) - 1.0;
            float d = local.x + (local.y * _Slope) - lead;
            float gap = sqrt(max(_LargeWidth, 0.0)) + sqrt(max(_LittleWidth, 0.0)) + sqrt(max(_Lengthlitandlar, 0.0));
            float glow = band(d, _LargeWidth) + band(d + gap, _LittleWidth);
            glow = pow(clamp(glow, 0.0, 1.0), max(_Power, 1e-3));
            fragColor = vec4(base.rgb + (_FlowlightColor.rgb * _FlowlightColor.a * glow), base.a);
        }
        """;

    public static Shader Get()
    {
        if (Shader.Find(Name) is { IsDestroyed: false } found)
        {
            return found;
        }
        var shader = new Shader(Name,
            [new ShaderPass("Default", Vertex, Fragment, RenderState.Transparent)],
            [
                ShaderProperty.Texture("_MainTex"), ShaderProperty.Color("_Color", Vector4.One),
                ShaderProperty.Color("_FlowlightColor", Vector4.Zero), ShaderProperty.Float("_Lengthlitandlar", 0.005f),
                ShaderProperty.Float("_MoveSpeed", 2f), ShaderProperty.Float("_Slope", 0.6f), ShaderProperty.Float("_Power", 1f),
                ShaderProperty.Float("_LargeWidth", 0.0035f), ShaderProperty.Float("_LittleWidth", 0.002f),
                ShaderProperty.Float("_WidthRate", 1f), ShaderProperty.Float("_HeightRate", 1f),
                ShaderProperty.Float("_XOffset", 0f), ShaderProperty.Float("_YOffset", 0f),
            ],
            renderQueue: 3000);
        Shader.Register(shader);
        return shader;
    }
}
