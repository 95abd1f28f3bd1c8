/*
 * Fades a renderer through the main colour of the material it holds; interpolation and curve both
 * write through SetAlpha.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of the main colour of a renderer's own material.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIRenderColorAlpha : TweenItem
{
    public Renderer? renderer;
    private Color color;

    [LuaMember]
    public TIRenderColorAlpha()
    {
    }

    [LuaMember]
    public static TIRenderColorAlpha Create(Renderer? renderer, float from, float to) => new() { renderer = renderer, fromFloat = from, toFloat = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAlpha(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve's value is used as the alpha, limited to 0..1, in place of the from and to range.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        SetAlpha(Mathf.Clamp01(factor2));
    }

    private void SetAlpha(float alpha)
    {
        // The material is fetched at each write, so one assigned during the tween is followed; a
        // renderer without a material is skipped.
        if (!IsLive(renderer) || renderer.material is not { } own)
            return;
        color = own.color;
        color.a = alpha;
        own.color = color;
    }
}
