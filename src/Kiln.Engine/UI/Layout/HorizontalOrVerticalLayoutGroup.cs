/*
 * Lays children out in one line and reports the space they need; subclasses pass the axis and the
 * group's direction. CalcAlongAxis must run for an axis before SetChildrenAlongAxis, which reads
 * the totals it stored to decide between shrinking, aligning and growing. Both treat the main
 * axis, where sizes add up, apart from the cross axis, where each child is handled alone.
 * GetChildSizes feeds both, so measuring and placing follow the same control and force-expand
 * settings.
 */
using Kiln.Engine.Mathematics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Children in a row or a column with <see cref="spacing"/> between them. Along the main axis they get their
/// preferred size, shrunk towards their minimum when space is short and grown by their flexible share when there is
/// more; across it they fill the inner size within their limits. Sizes are set only on axes the group controls.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float spacingValue;
    private bool forceExpandWidth = true;
    private bool forceExpandHeight = true;
    private bool controlWidth = true;
    private bool controlHeight = true;
    private bool reverse;

    public float spacing
    {
        get => spacingValue;
        set => SetProperty(ref spacingValue, value);
    }

    /// <summary>Children get at least 1 flexible width.</summary>
    public bool childForceExpandWidth
    {
        get => forceExpandWidth;
        set => SetProperty(ref forceExpandWidth, value);
    }

    public bool childForceExpandHeight
    {
        get => forceExpandHeight;
        set => SetProperty(ref forceExpandHeight, value);
    }

    /// <summary>The group sets the children's widths (else they keep theirs and are only placed).</summary>
    public bool childControlWidth
    {
        get => controlWidth;
        set => SetProperty(ref controlWidth, value);
    }

    public bool childControlHeight
    {
        get => controlHeight;
        set => SetProperty(ref controlHeight, value);
    }

    /// <summary>Places the last child first.</summary>
    public bool reverseArrangement
    {
        get => reverse;
        set => SetProperty(ref reverse, value);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True on the cross axis: axis 0 of a vertical group or axis 1 of a horizontal one.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        foreach (var child in children)
        {
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the line, the largest child decides the group's size.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacingValue;
                totalPreferred += preferred + spacingValue;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a gap after each child, so the last one is removed; an empty group
            // has none to remove.
            totalMin -= spacingValue;
            totalPreferred -= spacingValue;
        }
        // Keeps preferred at or above minimum, so the interpolation in SetChildrenAlongAxis never
        // divides by a negative range.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = rectTransform.rect;
        var size = axis == 0 ? rect.width : rect.height;
        var controls = axis == 0 ? controlWidth : controlHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            foreach (var child in children)
            {
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With 200 inside, minimum 50 and preferred 80, a child gets 80, or the full 200
                // once it is flexible.
                var required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controls)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    var own = axis == 0 ? child.rect.width : child.rect.height;
                    // The child keeps its size and is aligned in its slot: 60 in a slot of 100
                    // with alignment 0.5 moves 20 further in.
                    SetChildAlongAxis(child, axis, start + ((required - own) * alignment));
                }
            }
            return;
        }
        float position = axis == 0 ? padding.left : padding.top;
        var flexibleMultiplier = 0f;
        // Stored totals include padding and gaps, so this is space left after each child has its
        // preferred size.
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Nobody can take the surplus, so the whole line moves by the alignment. Padding
                // is subtracted because GetStartOffset adds it again.
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            }
            else
            {
                // Extra size per unit of flexibility: a surplus of 90 over a total of 3 gives 30
                // per unit.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }
        var minMaxLerp = 0f;
        // Equal totals would make the division below 0 / 0; there is nothing to interpolate then,
        // so 0 serves.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // How far from minimum to preferred the children get: totals 100 and 300 in a size of
            // 200 give 0.5.
            minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }
        for (var n = 0; n < children.Count; n++)
        {
            var child = children[reverse ? children.Count - 1 - n : n];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            // Only one part varies at a time. Short of space, the multiplier is 0 and a child of
            // 40 to 80 at 0.5 gets 60; with a surplus, the fraction is 1 or the totals are equal,
            // and the flexible share comes on top.
            var childSize = Mathf.LerpUnclamped(min, preferred, minMaxLerp) + (flexible * flexibleMultiplier);
            if (controls)
            {
                SetChildAlongAxis(child, axis, position, childSize);
            }
            else
            {
                var own = axis == 0 ? child.rect.width : child.rect.height;
                SetChildAlongAxis(child, axis, position + ((childSize - own) * alignment));
            }
            // Advances by the computed slot, even when an uncontrolled child keeps a different
            // size of its own.
            position += childSize + spacingValue;
        }
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var controls = axis == 0 ? controlWidth : controlHeight;
        var forceExpand = axis == 0 ? forceExpandWidth : forceExpandHeight;
        if (!controls)
        {
            // An uncontrolled child counts with its present size as both minimum and preferred, so
            // its slot cannot shrink.
            min = axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
        {
            // Applies to uncontrolled children too: their slot grows while they keep their size
            // and are aligned in it.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}
