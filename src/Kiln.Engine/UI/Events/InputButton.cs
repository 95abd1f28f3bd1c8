namespace Kiln.Engine.UI;

/// <summary>The pointer button of a pointer event.</summary>
public enum InputButton
{
    Left,
    Right,
    Middle,
}
