namespace Kiln.Engine.Assets;

/// <summary>Vertical metrics of a font at one size, in pixels; descent is negative (below the baseline).</summary>
public readonly record struct FontMetrics(float ascent, float descent, float lineHeight);
