/*
 * Fades a canvas group: each step of the item ends in one of the two overrides, and both write
 * through SetAlpha.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves the alpha of a group-alpha component.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TICanvasGroupAlpha : TweenItem
{
    public CanvasGroup? group;

    [LuaMember]
    public TICanvasGroupAlpha()
    {
    }

    [LuaMember]
    public static TICanvasGroupAlpha Create(CanvasGroup? group, float from, float to) => new() { group = group, fromFloat = from, toFloat = to };

    protected internal override void UpdateValueByLerp(float factor)
    {
        SetAlpha(Mathf.Lerp(fromFloat, toFloat, factor));
    }

    /// <summary>
    /// The curve's value is the alpha itself, clamped to 0..1, so 1.3 is written as 1; fromFloat
    /// and toFloat play no part.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        SetAlpha(Mathf.Clamp01(factor2));
    }

    /// <summary>Sets the group alpha at once.</summary>
    [LuaMember]
    public void SetAlpha(float alpha)
    {
        // With the group missing or destroyed, the item's timing and callbacks still run.
        if (IsLive(group))
            group.alpha = alpha;
    }
}
