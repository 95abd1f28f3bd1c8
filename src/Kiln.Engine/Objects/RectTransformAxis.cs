namespace Kiln.Engine.Objects;

/// <summary>An axis of a <see cref="RectTransform"/>.</summary>
public enum RectTransformAxis
{
    Horizontal,
    Vertical,
}
