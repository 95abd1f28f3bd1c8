namespace Kiln.Engine.UI;

/// <summary>Fill origins of <see cref="FillMethod.Radial360"/>: the edge where the turn starts.</summary>
public enum Origin360
{
    Bottom,
    Right,
    Top,
    Left,
}
