/*
 * Scrolls, sizes and places UI rectangles by pivots, where 0 is a rectangle's low edge and 1 its
 * high edge. Focusing on a cell turns it into a content point, then into normalised scroll
 * positions, which are written to the scroll view. Relative moves pass through the same clamp as
 * absolute ones, and alignment turns world points into anchored positions. Nothing is stored
 * between calls: results live in the transforms.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;
using Kiln.Engine.UI;

namespace Kiln.UI;

public static partial class UIUtil
{
    /// <summary>
    /// The normalised scroll position that shows <paramref name="pos"/> (from the content's top-left corner, y up)
    /// at <paramref name="viewPivot"/> of the viewport; an axis whose content fits keeps its position.
    /// </summary>
    public static Vector2 GetScrollRectFocusOnPosHV(ScrollRect sr, Vector2 viewPivot, Vector2 pos)
    {
        ArgumentNullException.ThrowIfNull(sr);
        var content = (sr.content ?? throw new ArgumentException($"Failed to focus scroll view '{sr.name}': it has no content.", nameof(sr))).rect.size;
        // Without a viewport, the scroll view's own rectangle counts as the visible area.
        var view = (sr.viewport ?? (RectTransform)sr.transform).rect.size;
        var dx = MathF.Max(0, pos.X - (view.X * viewPivot.X));
        // Inside the content pos.Y is zero or negative, so the sign is flipped to get the distance
        // scrolled down from the top. A view 200 high with pivot 0.5 and pos.Y -500 gives 400;
        // points too near the top would go negative and are held at 0.
        var dy = MathF.Max(0, -(pos.Y + (view.Y * (1 - viewPivot.Y))));
        var horizontal = content.X > view.X ? Mathf.Clamp01(dx / (content.X - view.X)) : sr.horizontalNormalizedPosition;
        // Vertical position 1 is the top, hence the inversion: content 1000 high in that view
        // gives 1 - 400 / 800 = 0.5.
        var vertical = content.Y > view.Y ? 1 - Mathf.Clamp01(dy / (content.Y - view.Y)) : sr.verticalNormalizedPosition;
        return new Vector2(horizontal, vertical);
    }

    public static void SetScrollRectFocusOnPos(ScrollRect sr, Vector2 viewPivot, Vector2 pos)
    {
        var focus = GetScrollRectFocusOnPosHV(sr, viewPivot, pos);
        // An axis on which the scroll view may not move is left untouched.
        if (sr.horizontal)
        {
            sr.horizontalNormalizedPosition = focus.X;
        }
        if (sr.vertical)
        {
            sr.verticalNormalizedPosition = focus.Y;
        }
    }

    public static void SetScrollRectFocusOnCell(ScrollRect sr, Vector2 viewPivot, RectTransform cell, Vector2 cellPivot)
    {
        ArgumentNullException.ThrowIfNull(cell);
        // The sum is read as a point from the content's top-left corner, so the cell must be
        // anchored to that corner.
        SetScrollRectFocusOnPos(sr, viewPivot, cell.anchoredPosition + UIManager.GetPivotOffset(cell, cellPivot));
    }

    public static void SetLayoutGroupPadding(Transform root, int left, int right, int top, int bottom)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.gameObject.GetComponent<LayoutGroup>()?.padding = new RectOffset(left, right, top, bottom);
    }

    public static void ReCalcSize(RectTransform root) => LayoutRebuilder.ForceRebuildLayoutImmediate(root);

    public static void SetRectTFSize(RectTransform root, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(root);
        // sizeDelta is relative to the anchors, so it equals the resulting size only while they
        // coincide.
        root.sizeDelta = size;
    }

    public static Vector2 GetRectTFSize(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return root.rect.size;
    }

    /// <summary>
    /// Sets the anchored position to <paramref name="pos"/>, clamped so that an element smaller than its parent stays
    /// inside it and a larger one keeps covering it, whatever its anchors and pivot.
    /// </summary>
    public static void SetPosKeepInParent(RectTransform trans, Vector2 pos)
    {
        ArgumentNullException.ThrowIfNull(trans);
        if (trans.parent is not RectTransform parent)
        {
            throw new ArgumentException($"Failed to keep '{trans.name}' in its parent: the parent is not a rectangle transform.", nameof(trans));
        }
        var size = trans.rect.size;
        var parentSize = parent.rect.size;
        // The bounds are the positions that put low edge on low edge and high edge on high edge.
        // Centred in a parent 400 wide, an element 100 wide gets -150 and 150, so 180 becomes 150.
        // One 600 wide gets 100 and -100, which Keep swaps because Math.Clamp throws when its
        // minimum exceeds its maximum.
        var x = Keep(pos.X, parentSize.X > size.X, UIManager.GetAnchorOffsetX(trans, 0) - UIManager.GetPivotOffsetX(trans, 0),
            UIManager.GetAnchorOffsetX(trans, 1) - UIManager.GetPivotOffsetX(trans, 1));
        var y = Keep(pos.Y, parentSize.Y > size.Y, UIManager.GetAnchorOffsetY(trans, 0) - UIManager.GetPivotOffsetY(trans, 0),
            UIManager.GetAnchorOffsetY(trans, 1) - UIManager.GetPivotOffsetY(trans, 1));
        trans.anchoredPosition = new Vector2(x, y);
    }

    /// <summary>Between the two edge-on-edge positions: near edges for a smaller element, far edges for a larger one.</summary>
    private static float Keep(float value, bool smaller, float lowEdges, float highEdges) =>
        smaller ? Math.Clamp(value, lowEdges, highEdges) : Math.Clamp(value, highEdges, lowEdges);

    public static void SetOffsetKeepInParent(RectTransform trans, Vector2 offset)
    {
        ArgumentNullException.ThrowIfNull(trans);
        SetPosKeepInParent(trans, trans.anchoredPosition + offset);
    }

    /// <summary>Moves the chosen point of <paramref name="targetTF"/> onto the chosen point of <paramref name="bassTF"/>.</summary>
    public static void SetPosRelativeToBase(RectTransform? bassTF, Vector2 basePivot, RectTransform? targetTF, Vector2 targetPivot)
    {
        if (bassTF is null || targetTF is null)
        {
            return;
        }
        var world = bassTF.position;
        // The base's pivot is converted into the target's anchored space before the offsets are
        // applied. If it lands at x 100, a right edge 40 beyond it and a target left edge at -10
        // give 100 + 40 + 10 = 150.
        targetTF.anchoredPosition = UIManager.InverseTransformAnchoredPoint(targetTF, new Vector2(world.X, world.Y))
            + UIManager.GetPivotOffset(bassTF, basePivot) - UIManager.GetPivotOffset(targetTF, targetPivot);
    }

    /// <summary>Moves the chosen point of <paramref name="targetTF"/> onto the world point.</summary>
    public static void SetWPosWithPivot(RectTransform targetTF, Vector2 targetPivot, Vector2 wpos) =>
        targetTF.anchoredPosition = UIManager.InverseTransformAnchoredPoint(targetTF, wpos) - UIManager.GetPivotOffset(targetTF, targetPivot);

    public static void SetSamePosAndSize(RectTransform source, RectTransform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        // This matches pivot to pivot, so the edges coincide only if both pivots are equal.
        target.position = source.position;
        target.sizeDelta = source.rect.size;
    }

    public static void SetAlignX(Transform source, Transform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        target.position = target.position with { X = source.position.X };
    }

    public static void SetAlignY(Transform source, Transform target)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        target.position = target.position with { Y = source.position.Y };
    }
}
