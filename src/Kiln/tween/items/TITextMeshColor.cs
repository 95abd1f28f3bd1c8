/*
 * Blends a text mesh between the two colours stored by Create, replacing its whole colour at each
 * UpdateValueByLerp call.
 */
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Rendering;

namespace Kiln.Tween;

/// <summary>Moves the colour of a 3D text mesh.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TITextMeshColor : TweenItem
{
    public TextMesh? text;

    [LuaMember]
    public TITextMeshColor()
    {
    }

    [LuaMember]
    public static TITextMeshColor Create(TextMesh? text, Color from, Color to) => new() { text = text, fromColor = from, toColor = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        // A mesh that is no longer live is skipped, so the update has no effect.
        if (IsLive(text))
            text.color = Color.Lerp(fromColor, toColor, factor);
    }
}
