namespace Kiln.Engine.UI;

/// <summary>One line of generated text: its first character, its height in whole pixels and the y of its top.</summary>
public struct UILineInfo
{
    public int StartCharIdx;
    public int Height;
    public float TopY;

    /// <summary>Extra space above the line beyond its height (line spacing above 1).</summary>
    public float Leading;
}
