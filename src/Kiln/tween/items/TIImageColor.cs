/*
 * Blends an image from fromColor to toColor by the factor that the base item works out at each
 * step.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the colour of a UI image.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIImageColor : TweenItem
{
    public Image? image;

    [LuaMember]
    public TIImageColor()
    {
    }

    [LuaMember]
    public static TIImageColor Create(Image? image, Color from, Color to) => new() { image = image, fromColor = from, toColor = to };


    /// <summary>
    /// Only interpolation is overridden: with type Curve the inherited empty method runs and the
    /// image keeps its colour.
    /// </summary>
    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(image))
            image!.color = Color.Lerp(fromColor, toColor, factor);
    }
}
