/*
 * Answers what minimum, preferred or flexible size an object has on an axis. The public getters
 * lead to GetProperty, which scans the object's components and settles competing values by
 * priority. It reads what the elements report at that moment, so for groups the inputs of that
 * axis must have been calculated first. IsIgnored is the separate test by which a LayoutGroup
 * leaves children out.
 */
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>The layout sizes of an object, combined from its enabled layout elements.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>
    /// Falls back to 0 when no element gives a value, so callers do not see the negative "not
    /// given" mark.
    /// </summary>
    public static float GetMinWidth(RectTransform rect) => GetProperty(rect, Property.MinWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetProperty(rect, Property.MinHeight, 0f);

    /// <summary>The preferred width, never below the minimum.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetProperty(rect, Property.MinWidth, 0f), GetProperty(rect, Property.PreferredWidth, 0f));

    /// <summary>
    /// The two values may come from different elements: minimum 50 from one and preferred 30 from
    /// another give 50.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetProperty(rect, Property.MinHeight, 0f), GetProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetProperty(rect, Property.FlexibleWidth, 0f);

    public static float GetFlexibleHeight(RectTransform rect) => GetProperty(rect, Property.FlexibleHeight, 0f);

    /// <summary>True when an enabled <see cref="ILayoutIgnorer"/> on the object keeps it out of layout groups.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            // Only a disabled or inactive Behaviour is ruled out; a component that is no Behaviour
            // still counts.
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } && components[i] is not Behaviour { isActiveAndEnabled: false })
            {
                return true;
            }
        }
        return false;
    }

    // The highest priority that gives a value of 0 or more wins; equal priorities take the largest value.
    private static float GetProperty(RectTransform rect, Property property, float defaultValue)
    {
        var result = defaultValue;
        // Starts at the lowest priority so that the first given value replaces the default.
        var bestPriority = int.MinValue;
        var components = rect.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { isActiveAndEnabled: false })
            {
                continue;
            }
            var value = Read(element, property);
            // Skipped before priorities are compared, so a high-priority element that leaves this
            // size open does not hide a lower one.
            if (value < 0f)
            {
                continue;
            }
            var priority = element.layoutPriority;
            // A higher priority wins even with a smaller value: 120 at priority 0 and 80 at
            // priority 1 give 80, in either component order.
            if (priority > bestPriority)
            {
                result = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > result)
            {
                result = value;
            }
        }
        return result;
    }

    /// <summary>
    /// The last arm serves FlexibleHeight, so a new Property member needs its own arm or it would
    /// read that height.
    /// </summary>
    private static float Read(ILayoutElement element, Property property) => property switch
    {
        Property.MinWidth => element.minWidth,
        Property.MinHeight => element.minHeight,
        Property.PreferredWidth => element.preferredWidth,
        Property.PreferredHeight => element.preferredHeight,
        Property.FlexibleWidth => element.flexibleWidth,
        _ => element.flexibleHeight,
    };

    private enum Property
    {
        MinWidth,
        MinHeight,
        PreferredWidth,
        PreferredHeight,
        FlexibleWidth,
        FlexibleHeight,
    }
}
