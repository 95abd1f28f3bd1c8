/*
 * Blends a sprite renderer between the two colours stored by Create, replacing the renderer's
 * whole colour at each UpdateValueByLerp call.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the colour of a sprite renderer.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TISpriteColor : TweenItem
{
    public SpriteRenderer? sr;

    [LuaMember]
    public TISpriteColor()
    {
    }

    [LuaMember]
    public static TISpriteColor Create(SpriteRenderer? sr, Color from, Color to) => new() { sr = sr, fromColor = from, toColor = to };


    protected internal override void UpdateValueByLerp(float factor)
    {
        // Checked at each update, since the renderer can go away after Create; the update then has
        // no effect.
        if (IsLive(sr))
            sr!.color = Color.Lerp(fromColor, toColor, factor);
    }
}
