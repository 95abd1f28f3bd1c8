namespace Kiln.Engine.UI;

/// <summary>Fill origins of <see cref="FillMethod.Radial180"/>: the edge whose middle is turned around.</summary>
public enum Origin180
{
    Bottom,
    Left,
    Top,
    Right,
}
