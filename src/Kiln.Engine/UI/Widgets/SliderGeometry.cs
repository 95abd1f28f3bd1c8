/*
 * Lets the slider and scrollbar share one code path for horizontal and vertical layouts by passing
 * the axis as a number: 0 for X and 1 for Y, so 1 - axis is the other one. Direction is handled
 * apart from the axis: NormalizedPoint measures from the rectangle's low edge, and callers flip
 * the result when Reversed is true.
 */
using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>Axis and direction helpers shared by the slider and the scrollbar.</summary>
internal static class SliderGeometry
{
    public static int Axis(SliderDirection direction) => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    public static bool Reversed(SliderDirection direction) => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    /// <summary>Where along <paramref name="container"/> (0 to 1 on the axis) a screen point lies, minus <paramref name="offset"/> units.</summary>
    public static bool NormalizedPoint(RectTransform container, Vector2 screenPoint, ICanvasCamera? camera, int axis, float offset, out float value)
    {
        value = 0f;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(container, screenPoint, camera, out var local))
        {
            return false;
        }
        var rect = container.rect;
        var size = Get(rect.size, axis);
        // Avoids dividing by zero for a rectangle without extent; callers then keep their value.
        if (size <= 0f)
        {
            return false;
        }
        // With a low edge at -100, size 200, local point 50 and offset 10, this is (50 + 100 - 10)
        // / 200 = 0.7. Points past either end clamp to 0 or 1.
        value = Mathematics.Mathf.Clamp01((Get(local, axis) - Get(rect.position, axis) - offset) / size);
        return true;
    }

    public static void SetAnchors(RectTransform rect, int axis, float min, float max)
    {
        rect.anchorMin = With(rect.anchorMin, axis, min);
        rect.anchorMax = With(rect.anchorMax, axis, max);
    }
}
