/*
 * Builds tween items from the present state of a panel or transform. The public methods work out a
 * start and an end value, and small private helpers read the current value, find the positions
 * just outside the parent and create the item. The ends are fixed at that moment, so an item built
 * while its object is still moving takes the halfway value as its base. Building a slide, spin or
 * scale does not change the object; that happens when the item is updated.
 */
using System.Numerics;
using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;
using Kiln.Tween;

namespace Kiln.UI;

/// <summary>
/// Ready-made tween items for panels: slides in and out past each edge of the parent, moves by an offset, fades,
/// spins and scales. Each item starts from the value its object has when it is built; the scripts run it.
/// </summary>
[LuaClass(Creatable = true)]
public static class UIAnim
{
    /// <summary>
    /// From (10, 20) with offset (5, 0) the item ends at (15, 20).
    /// </summary>
    public static TITransformAnchoredPosition OffsetTo(RectTransform rt, Vector2 offset) => Move(rt, Current(rt), Current(rt) + offset);

    public static TITransformAnchoredPosition OffsetXTo(RectTransform rt, float x) => OffsetTo(rt, new Vector2(x, 0));

    public static TITransformAnchoredPosition OffsetYTo(RectTransform rt, float y) => OffsetTo(rt, new Vector2(0, y));

    /// <summary>
    /// The reverse of OffsetTo: the item starts displaced and ends at the position held now, so the
    /// rectangle should already be in its resting place.
    /// </summary>
    public static TITransformAnchoredPosition OffsetFrom(RectTransform rt, Vector2 offset) => Move(rt, Current(rt) + offset, Current(rt));

    public static TITransformAnchoredPosition OffsetXFrom(RectTransform rt, float x) => OffsetFrom(rt, new Vector2(x, 0));

    public static TITransformAnchoredPosition OffsetYFrom(RectTransform rt, float y) => OffsetFrom(rt, new Vector2(0, y));

    /// <summary>
    /// Only x is replaced; y keeps its current value at both ends, so the slide is purely
    /// horizontal.
    /// </summary>
    public static TITransformAnchoredPosition LeftIn(RectTransform rt) => Move(rt, Current(rt) with { X = LeftOutside(rt) }, Current(rt));

    public static TITransformAnchoredPosition LeftOut(RectTransform rt) => Move(rt, Current(rt), Current(rt) with { X = LeftOutside(rt) });

    public static TITransformAnchoredPosition RightIn(RectTransform rt) => Move(rt, Current(rt) with { X = RightOutside(rt) }, Current(rt));

    public static TITransformAnchoredPosition RightOut(RectTransform rt) => Move(rt, Current(rt), Current(rt) with { X = RightOutside(rt) });

    public static TITransformAnchoredPosition TopIn(RectTransform rt) => Move(rt, Current(rt) with { Y = TopOutside(rt) }, Current(rt));

    public static TITransformAnchoredPosition TopOut(RectTransform rt) => Move(rt, Current(rt), Current(rt) with { Y = TopOutside(rt) });

    public static TITransformAnchoredPosition BottomIn(RectTransform rt) => Move(rt, Current(rt) with { Y = BottomOutside(rt) }, Current(rt));

    public static TITransformAnchoredPosition BottomOut(RectTransform rt) => Move(rt, Current(rt), Current(rt) with { Y = BottomOutside(rt) });

    /// <summary>
    /// Crosses the whole parent: both ends lie outside it, and the current x is not used.
    /// </summary>
    public static TITransformAnchoredPosition RightToLeft(RectTransform rt) =>
        Move(rt, Current(rt) with { X = RightOutside(rt) }, Current(rt) with { X = LeftOutside(rt) });

    public static TITransformAnchoredPosition LeftToRight(RectTransform rt) =>
        Move(rt, Current(rt) with { X = LeftOutside(rt) }, Current(rt) with { X = RightOutside(rt) });

    /// <summary>
    /// The ends are fixed at 0 and 1, whatever alpha the group has now.
    /// </summary>
    public static TICanvasGroupAlpha FadeIn(RectTransform rt) => TICanvasGroupAlpha.Create(Group(rt), 0, 1);

    public static TICanvasGroupAlpha FadeOut(RectTransform rt) => TICanvasGroupAlpha.Create(Group(rt), 1, 0);

    /// <summary>
    /// One full turn: from z 30 the item runs to -330, which is the same orientation.
    /// </summary>
    public static TITransformLocalEulerAngles ClockwiseZ(Transform t) => Spin(t, new Vector3(0, 0, -360));

    public static TITransformLocalEulerAngles AnticlockwiseZ(Transform t) => Spin(t, new Vector3(0, 0, 360));

    public static TITransformLocalEulerAngles ClockwiseY(Transform t) => Spin(t, new Vector3(0, -360, 0));

    public static TITransformLocalEulerAngles AnticlockwiseY(Transform t) => Spin(t, new Vector3(0, 360, 0));

    public static TITransformLocalScale Scale(Transform rt, float s)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // The factor multiplies the current scale: 1.5 with s = 2 ends at 3. Repeated use
        // therefore compounds.
        return TITransformLocalScale.Create(rt, rt.localScale, rt.localScale * s);
    }

    public static TITransformLocalScale Scale2(Transform rt, float from, float to)
    {
        ArgumentNullException.ThrowIfNull(rt);
        // Both ends are multiples of the current scale, so from 0 to 1 grows the object from
        // nothing to its present size.
        return TITransformLocalScale.Create(rt, rt.localScale * from, rt.localScale * to);
    }

    /// <summary>The anchored x that puts the rectangle's right edge on its parent's left edge.</summary>
    private static float LeftOutside(RectTransform rt) => UIManager.GetAnchorOffsetX(rt, 0) - UIManager.GetPivotOffsetX(rt, 1);

    /// <summary>
    /// Mirror of LeftOutside: the rectangle's left edge lies on its parent's right edge.
    /// </summary>
    private static float RightOutside(RectTransform rt) => UIManager.GetAnchorOffsetX(rt, 1) - UIManager.GetPivotOffsetX(rt, 0);

    /// <summary>
    /// The rectangle's bottom edge lies on its parent's top edge.
    /// </summary>
    private static float TopOutside(RectTransform rt) => UIManager.GetAnchorOffsetY(rt, 1) - UIManager.GetPivotOffsetY(rt, 0);

    /// <summary>
    /// The rectangle's top edge lies on its parent's bottom edge.
    /// </summary>
    private static float BottomOutside(RectTransform rt) => UIManager.GetAnchorOffsetY(rt, 0) - UIManager.GetPivotOffsetY(rt, 1);

    /// <summary>
    /// Also the null guard of the slides and offsets: they call it before the edge helpers, so a
    /// null rectangle throws here.
    /// </summary>
    private static Vector2 Current(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.anchoredPosition;
    }

    private static TITransformAnchoredPosition Move(RectTransform rt, Vector2 from, Vector2 to) => TITransformAnchoredPosition.Create(rt, from, to);

    private static CanvasGroup Group(RectTransform rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return EngineHelper.CreateSingleComponent<CanvasGroup>(rt.gameObject)!;
    }

    private static TITransformLocalEulerAngles Spin(Transform t, Vector3 turn)
    {
        ArgumentNullException.ThrowIfNull(t);
        // The turn is added to the current angles and not wrapped, because the item blends plain
        // numbers; wrapping 360 to 0 would leave nothing to turn.
        return TITransformLocalEulerAngles.Create(t, t.localEulerAngles, t.localEulerAngles + turn);
    }
}
