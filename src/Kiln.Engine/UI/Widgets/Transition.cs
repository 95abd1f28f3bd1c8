namespace Kiln.Engine.UI;

/// <summary>How a selectable shows its state.</summary>
public enum Transition
{
    None,

    /// <summary>Tints the target graphic with the colours of <see cref="Selectable.colors"/>.</summary>
    ColorTint,
}
