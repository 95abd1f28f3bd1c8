namespace Kiln.Engine.UI;

/// <summary>How a filled <see cref="Image"/> shows its fill amount.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A quarter turn around a corner (<see cref="Origin90"/>).</summary>
    Radial90,

    /// <summary>A half turn around the middle of an edge (<see cref="Origin180"/>).</summary>
    Radial180,

    /// <summary>A full turn around the centre, starting at an edge (<see cref="Origin360"/>).</summary>
    Radial360,
}
