namespace Kiln.Engine.UI;

/// <summary>One line of generated text: its first character, its height in whole pixels and the y of its top.</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;

    /// <summary>Extra space above the line beyond its height (line spacing above 1).</summary>
    public float leading;
}
