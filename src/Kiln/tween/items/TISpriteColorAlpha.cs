/*
 * Changes only the alpha of a sprite renderer: the lerp and curve updates each work out an alpha
 * and pass it to SetAlpha, which writes it.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of a sprite renderer; its colour stays.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TISpriteColorAlpha : TweenItem
{
    public SpriteRenderer? sr;
    /// <summary>
    /// Scratch copy, refilled at each write; it carries nothing from one update to the next.
    /// </summary>
    private Color color;

    [LuaMember]
    public TISpriteColorAlpha()
    {
    }

    [LuaMember]
    public static TISpriteColorAlpha Create(SpriteRenderer? sr, float from, float to) => new() { sr = sr, fromFloat = from, toFloat = to };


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
        if (!IsLive(sr))
            return;
        // Read afresh so that red, green and blue set elsewhere between updates survive.
        color = sr!.color;
        color.a = alpha;
        sr.color = color;
    }
}
