namespace Kiln.Engine.UI;

/// <summary>Fill origins of <see cref="FillMethod.Radial90"/>: the corner turned around.</summary>
public enum Origin90
{
    BottomLeft,
    TopLeft,
    TopRight,
    BottomRight,
}
