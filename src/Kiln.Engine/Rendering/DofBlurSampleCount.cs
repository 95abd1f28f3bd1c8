namespace Kiln.Engine.Rendering;

/// <summary>How many taps each blur direction of <see cref="DepthOfField"/> takes: 4, 8 or 12 on each side.</summary>
public enum DofBlurSampleCount
{
    Low = 0,
    Medium = 1,
    High = 2,
}
