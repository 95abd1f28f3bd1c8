/*
 * Changes only the alpha of a UI text: the lerp and curve updates each work out an alpha and pass
 * it to SetAlpha, which writes it.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of a UI text; its colour stays.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITextColorAlpha : TweenItem
{
    public Text? text;
    /// <summary>
    /// Scratch copy, refilled at each write; it carries nothing between updates.
    /// </summary>
    private Color color;

    [LuaMember]
    public TITextColorAlpha()
    {
    }

    [LuaMember]
    public static TITextColorAlpha Create(Text? text, float from, float to) => new() { text = text, fromFloat = from, toFloat = to };


    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAlpha(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // The curve value is the alpha itself, so fromFloat and toFloat play no part.
        SetAlpha(Mathf.Clamp01(factor2));
    }

    private void SetAlpha(float alpha)
    {
        if (!IsLive(text))
            return;
        // Read afresh so that red, green and blue set elsewhere between updates survive.
        color = text!.color;
        color.a = alpha;
        text.color = color;
    }
}
