using System.Numerics;
using System.Text;

namespace Kiln.Engine.Platform;

/// <summary>
/// Raw input as a platform reports it between two frames: key and button presses and releases, the pointer,
/// the wheel and typed text. The engine latches it once per frame into what <see cref="Input"/> shows.
/// </summary>
public sealed class InputState
{
    internal const int KeyCount = 256;
    internal const int ButtonCount = 8;

    internal readonly bool[] keysHeld = new bool[KeyCount];
    internal readonly bool[] keysPressed = new bool[KeyCount];
    internal readonly bool[] keysReleased = new bool[KeyCount];
    internal readonly bool[] buttonsHeld = new bool[ButtonCount];
    internal readonly bool[] buttonsPressed = new bool[ButtonCount];
    internal readonly bool[] buttonsReleased = new bool[ButtonCount];
    internal readonly StringBuilder text = new();

    /// <summary>Counts changes of the key and button arrays, so a frame with none can skip copying them.</summary>
    internal int keyVersion;

    /// <summary>Pointer position in pixels, origin at the lower left, y upwards.</summary>
    public Vector2 MousePosition { get; set; }

    internal Vector2 Scroll { get; set; }

    /// <summary>Reports a key going down (true) or up (false). A press and release within one frame both count.</summary>
    public void SetKey(KeyCode key, bool down) => Set(keysHeld, keysPressed, keysReleased, (int)key, down);

    /// <summary>Reports a mouse button (0 left, 1 right, 2 middle) going down or up.</summary>
    public void SetMouseButton(int button, bool down) => Set(buttonsHeld, buttonsPressed, buttonsReleased, button, down);

    /// <summary>Adds wheel movement; positive y scrolls up.</summary>
    public void AddScroll(Vector2 delta) => Scroll += delta;

    /// <summary>Adds text typed since the last frame.</summary>
    public void AddText(string text) => this.text.Append(text);

    /// <summary>Releases everything held (for example when the window loses focus).</summary>
    public void ReleaseAll()
    {
        for (var i = 0; i < KeyCount; i++)
        {
            SetKey((KeyCode)i, false);
        }
        for (var i = 0; i < ButtonCount; i++)
        {
            SetMouseButton(i, false);
        }
    }

    private void Set(bool[] held, bool[] pressed, bool[] released, int index, bool down)
    {
        if ((uint)index >= (uint)held.Length || held[index] == down)
        {
            return;
        }
        held[index] = down;
        (down ? pressed : released)[index] = true;
        keyVersion++;
    }
}
