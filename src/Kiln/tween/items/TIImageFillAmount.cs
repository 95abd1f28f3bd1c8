/*
 * Drives an image's fill amount, either between fromFloat and toFloat or straight from the curve.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the fill amount of a UI image.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIImageFillAmount : TweenItem
{
    public Image? image;

    [LuaMember]
    public TIImageFillAmount()
    {
    }

    [LuaMember]
    public static TIImageFillAmount Create(Image? image, float from, float to) => new() { image = image, fromFloat = from, toFloat = to };

    /// <summary>
    /// Clamped after interpolation, so a range from 0 to 1.5 reaches a full image at two thirds of
    /// the way and stays there.
    /// </summary>
    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(image))
            image.fillAmount = Mathf.Clamp01(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve's value is the fill itself, so the from and to values have no effect.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        if (IsLive(image))
            image.fillAmount = Mathf.Clamp01(factor2);
    }
}
