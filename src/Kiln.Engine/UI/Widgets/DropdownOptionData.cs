using Kiln.Engine.Assets;

namespace Kiln.Engine.UI;

/// <summary>One option of a <see cref="Dropdown"/>: a text and an optional image.</summary>
public sealed class DropdownOptionData
{
    public DropdownOptionData()
    {
    }

    public DropdownOptionData(string text, Sprite? image = null)
    {
        this.text = text;
        this.image = image;
    }

    public string text { get; set; } = string.Empty;

    public Sprite? image { get; set; }
}
