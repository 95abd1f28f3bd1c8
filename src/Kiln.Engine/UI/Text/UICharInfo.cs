using System.Numerics;

namespace Kiln.Engine.UI;

/// <summary>One character of generated text: where the cursor stands before it (x, line top y) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 CursorPos;
    public float CharWidth;
}
