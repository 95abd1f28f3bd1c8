namespace Kiln.Engine.UI;

/// <summary>How an <see cref="Image"/> fills its rectangle with its sprite.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>Nine slices: corners at their size, edges and centre stretched.</summary>
    Sliced,

    /// <summary>The sprite repeated at its size (its centre, between borders kept at the edges).</summary>
    Tiled,

    /// <summary>Part of the sprite, by <see cref="Image.fillMethod"/> and <see cref="Image.fillAmount"/>.</summary>
    Filled,
}
