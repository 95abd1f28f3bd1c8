/*
 * Scrolls a view sideways by writing its normalised position at each step of the item.
 */
using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.Rendering;
using Kiln.Engine.UI;

namespace Kiln.Tween;

/// <summary>Moves a scroll view's horizontal normalised position.</summary>
[LuaClass(Creatable = true, MarkedOnly = true)]
public class TIScrollRectHorizontal : TweenItem
{
    public ScrollRect? scrollRect;

    [LuaMember]
    public TIScrollRectHorizontal()
    {
    }

    [LuaMember]
    public static TIScrollRectHorizontal Create(ScrollRect? scrollRect, float from, float to) => new() { scrollRect = scrollRect, fromFloat = from, toFloat = to };

    /// <summary>
    /// The interpolated value is passed on without a clamp here, so fromFloat and toFloat set the
    /// range.
    /// </summary>
    protected internal override void UpdateValueByLerp(float factor)
    {
        if (IsLive(scrollRect))
            scrollRect.horizontalNormalizedPosition = Mathf.Lerp(fromFloat, toFloat, factor);
    }

    /// <summary>
    /// The curve gives the position itself, clamped to 0..1: an overshoot to 1.2 is written as 1.
    /// </summary>
    protected internal override void UpdateValueByCurve(float factor, float factor2)
    {
        if (IsLive(scrollRect))
            scrollRect.horizontalNormalizedPosition = Mathf.Clamp01(factor2);
    }
}
