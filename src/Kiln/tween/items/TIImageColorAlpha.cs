/*
 * Fades an image through its colour's alpha, taken from the interpolated range or from the curve;
 * both ways end in SetAlpha.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of a UI image; its colour stays.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIImageColorAlpha : TweenItem
{
    public Image? image;
    private Color color;

    [LuaMember]
    public TIImageColorAlpha()
    {
    }

    [LuaMember]
    public static TIImageColorAlpha Create(Image? image, float from, float to) => new() { image = image, fromFloat = from, toFloat = to };


    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAlpha(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve gives the alpha directly, held to 0..1, without using fromFloat or toFloat.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        SetAlpha(Mathf.Clamp01(factor2));
    }

    private void SetAlpha(float alpha)
    {
        if (!IsLive(image))
            return;
        // Read afresh at each write, so a change that other code makes to red, green or blue
        // during the tween is kept.
        color = image!.color;
        color.a = alpha;
        image.color = color;
    }
}
