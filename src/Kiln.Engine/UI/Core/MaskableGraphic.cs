namespace Kiln.Engine.UI;

/// <summary>A graphic that rectangle masks above it clip (unless <see cref="maskable"/> is off).</summary>
public abstract class MaskableGraphic : Graphic
{
    public bool maskable { get; set; } = true;
}
