namespace Kiln.Engine.UI;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries (or inside a word longer than the width).</summary>
    Wrap,

    /// <summary>Lines run past the edge; only line breaks in the text start new lines.</summary>
    Overflow,
}
