namespace Kiln.Engine.Objects;

/// <summary>An edge of the parent rectangle of a <see cref="RectTransform"/>.</summary>
public enum RectTransformEdge
{
    Left,
    Right,
    Top,
    Bottom,
}
