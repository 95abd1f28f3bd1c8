using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln;

/// <summary>One link found in a rich text: its inclusive character range, its description (none when nothing was found) and its clickable boxes.</summary>
internal sealed class ELink
{
    public int Start;
    public int End;
    public ELinkData? Data;

    /// <summary>One rectangle per clickable character, in the element's local space; rebuilt with the mesh.</summary>
    public List<Rect> Boxes { get; } = [];

    public void AddBox(Vector3 position, Vector2 size) => Boxes.Add(new Rect(position.X, position.Y, size.X, size.Y));

    public void ClearBoxes() => Boxes.Clear();

    public void Reset()
    {
        Start = End = 0;
        Data = null;
        Boxes.Clear();
    }
}
