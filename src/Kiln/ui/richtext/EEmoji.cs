using System.Numerics;

namespace Kiln;

/// <summary>One emoji code of a rich text: its two digits, its character range, whether its sprite exists and whether and where it shows.</summary>
internal sealed class EEmoji
{
    public string Name = string.Empty;
    public int Start;
    public int End;
    public bool AssetExist;
    public bool Active;

    /// <summary>Centre of the image in the element's local space.</summary>
    public Vector3 Pos;

    /// <summary>Side of the image.</summary>
    public int Size;
}
