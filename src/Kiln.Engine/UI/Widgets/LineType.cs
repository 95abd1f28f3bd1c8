namespace Kiln.Engine.UI;

/// <summary>What Return does in an input field.</summary>
public enum LineType
{
    /// <summary>Ends the edit; the text is one line.</summary>
    SingleLine,

    /// <summary>Ends the edit; long text wraps.</summary>
    MultiLineSubmit,

    /// <summary>Starts a new line.</summary>
    MultiLineNewline,
}
