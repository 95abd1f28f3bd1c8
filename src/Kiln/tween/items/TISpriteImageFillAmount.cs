/*
 * Drives an image's fill amount, either between the two stored ends or straight from a curve
 * value.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;

namespace Kiln.Tween;

/// <summary>Moves the fill amount of a sprite image.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TISpriteImageFillAmount : TweenItem
{
    public SpriteImage? image;

    [LuaMember]
    public TISpriteImageFillAmount()
    {
    }

    [LuaMember]
    public static TISpriteImageFillAmount Create(SpriteImage? image, float from, float to) => new() { image = image, fromFloat = from, toFloat = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        // The result is clamped, not only the factor: from 0 to 2, factor 0.75 gives 1.5, written
        // as 1.
        if (IsLive(image))
            image.fillAmount = Mathf.Clamp01(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        // The curve value is the fill itself; both ends are ignored.
        if (IsLive(image))
            image.fillAmount = Mathf.Clamp01(factor2);
    }
}
