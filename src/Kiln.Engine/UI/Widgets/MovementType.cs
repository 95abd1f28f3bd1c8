namespace Kiln.Engine.UI;

/// <summary>How a scroll view's content may move past the edges of its viewport.</summary>
public enum MovementType
{
    /// <summary>Freely.</summary>
    Unrestricted,

    /// <summary>Past the edges while dragged, springing back after.</summary>
    Elastic,

    /// <summary>Never past the edges.</summary>
    Clamped,
}
