namespace Kiln.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> picks the canvas scale.</summary>
public enum ScaleMode
{
    /// <summary>A fixed <see cref="CanvasScaler.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The screen measured against <see cref="CanvasScaler.referenceResolution"/>.</summary>
    ScaleWithScreenSize,
}
