/*
 * Blends a UI text between the two colours stored by Create, replacing the text's whole colour at
 * each UpdateValueByLerp call.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the colour of a UI text.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITextColor : TweenItem
{
    public Text? text;

    [LuaMember]
    public TITextColor()
    {
    }

    [LuaMember]
    public static TITextColor Create(Text? text, Color from, Color to) => new() { text = text, fromColor = from, toColor = to };


    protected internal override void UpdateValueByLerp(float factor)
    {
        // Checked at each update, since the text can go away after Create; the update then has no
        // effect.
        if (IsLive(text))
            text!.color = Color.Lerp(fromColor, toColor, factor);
    }
}
