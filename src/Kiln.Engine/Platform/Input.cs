using System.Numerics;

namespace Kiln.Engine.Platform;

/// <summary>Input of the current frame: keys, axes, mouse, wheel and typed text, latched once per frame.</summary>
public static class Input
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private static readonly bool[] KeysHeld = new bool[InputState.KeyCount];
    private static readonly bool[] KeysDown = new bool[InputState.KeyCount];
    private static readonly bool[] KeysUp = new bool[InputState.KeyCount];
    private static readonly bool[] ButtonsHeld = new bool[InputState.ButtonCount];
    private static readonly bool[] ButtonsDown = new bool[InputState.ButtonCount];
    private static readonly bool[] ButtonsUp = new bool[InputState.ButtonCount];
    private static float horizontal;
    private static float vertical;
    private static Vector2 previousMouse;
    private static Vector2 mouseDelta;
    private static bool hasMouse;
    private static InputState? latchedState;
    private static int latchedVersion;
    private static bool edgesShown;

    /// <summary>Pointer position in pixels, origin at the lower left, y upwards.</summary>
    public static Vector3 mousePosition { get; private set; }

    public static Vector2 mouseScrollDelta { get; private set; }

    /// <summary>Text typed during the last frame.</summary>
    public static string inputString { get; private set; } = string.Empty;

    public static bool anyKey { get; private set; }

    public static bool anyKeyDown { get; private set; }

    public static bool GetKey(KeyCode key) => Read(KeysHeld, (int)key);

    public static bool GetKeyDown(KeyCode key) => Read(KeysDown, (int)key);

    public static bool GetKeyUp(KeyCode key) => Read(KeysUp, (int)key);

    public static bool GetMouseButton(int button) => Read(ButtonsHeld, button);

    public static bool GetMouseButtonDown(int button) => Read(ButtonsDown, button);

    public static bool GetMouseButtonUp(int button) => Read(ButtonsUp, button);

    /// <summary>"Horizontal", "Vertical" (smoothed keys), "Mouse X", "Mouse Y" (pointer pixels) or "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>Like <see cref="GetAxis"/> without smoothing: -1, 0 or 1 for the key axes.</summary>
    public static float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        "Mouse X" => mouseDelta.X,
        "Mouse Y" => mouseDelta.Y,
        "Mouse ScrollWheel" => mouseScrollDelta.Y,
        _ => throw new ArgumentException($"Failed to read axis '{axisName}': no such axis.", nameof(axisName)),
    };

    /// <summary>Takes the state a platform collected since the last frame; called at the input stage.</summary>
    internal static void Latch(InputState state, float deltaTime)
    {
        // Keys change in few frames: the arrays are copied when they changed, and once more to clear the presses
        // and releases shown in the frame before.
        var changed = !ReferenceEquals(state, latchedState) || state.keyVersion != latchedVersion;
        if (changed || edgesShown)
        {
            LatchKeys(state);
            latchedState = state;
            latchedVersion = state.keyVersion;
            edgesShown = changed;
        }

        var mouse = state.MousePosition;
        mouseDelta = hasMouse ? mouse - previousMouse : Vector2.Zero;
        previousMouse = mouse;
        hasMouse = true;
        mousePosition = new Vector3(mouse, 0f);
        mouseScrollDelta = state.Scroll;
        state.Scroll = Vector2.Zero;
        inputString = state.text.Length == 0 ? string.Empty : state.text.ToString();
        state.text.Clear();

        horizontal = Smooth(horizontal, RawHorizontal(), deltaTime);
        vertical = Smooth(vertical, RawVertical(), deltaTime);
    }

    private static void LatchKeys(InputState state)
    {
        state.keysHeld.CopyTo(KeysHeld, 0);
        state.keysPressed.CopyTo(KeysDown, 0);
        state.keysReleased.CopyTo(KeysUp, 0);
        state.buttonsHeld.CopyTo(ButtonsHeld, 0);
        state.buttonsPressed.CopyTo(ButtonsDown, 0);
        state.buttonsReleased.CopyTo(ButtonsUp, 0);
        var anyDown = KeysDown.AsSpan().Contains(true) || ButtonsDown.AsSpan().Contains(true);
        anyKey = anyDown || KeysHeld.AsSpan().Contains(true) || ButtonsHeld.AsSpan().Contains(true);
        anyKeyDown = anyDown;
        Array.Clear(state.keysPressed);
        Array.Clear(state.keysReleased);
        Array.Clear(state.buttonsPressed);
        Array.Clear(state.buttonsReleased);
    }

    internal static void Reset()
    {
        latchedState = null;
        edgesShown = false;
        Array.Clear(KeysHeld);
        Array.Clear(KeysDown);
        Array.Clear(KeysUp);
        Array.Clear(ButtonsHeld);
        Array.Clear(ButtonsDown);
        Array.Clear(ButtonsUp);
        horizontal = vertical = 0f;
        previousMouse = mouseDelta = Vector2.Zero;
        hasMouse = false;
        mousePosition = Vector3.Zero;
        mouseScrollDelta = Vector2.Zero;
        inputString = string.Empty;
        anyKey = anyKeyDown = false;
    }

    private static bool Read(bool[] keys, int index) => (uint)index < (uint)keys.Length && keys[index];

    private static float RawHorizontal() =>
        (KeysHeld[(int)KeyCode.D] || KeysHeld[(int)KeyCode.RightArrow] ? 1f : 0f)
        - (KeysHeld[(int)KeyCode.A] || KeysHeld[(int)KeyCode.LeftArrow] ? 1f : 0f);

    private static float RawVertical() =>
        (KeysHeld[(int)KeyCode.W] || KeysHeld[(int)KeyCode.UpArrow] ? 1f : 0f)
        - (KeysHeld[(int)KeyCode.S] || KeysHeld[(int)KeyCode.DownArrow] ? 1f : 0f);

    // Moves towards the raw value at the sensitivity rate, falls back to 0 at the gravity rate and snaps on reversal.
    private static float Smooth(float current, float target, float deltaTime)
    {
        if (target == 0f)
        {
            return Mathematics.Mathf.MoveTowards(current, 0f, AxisGravity * deltaTime);
        }
        if (MathF.Sign(current) != 0 && MathF.Sign(current) != MathF.Sign(target))
        {
            current = 0f;
        }
        return Mathematics.Mathf.MoveTowards(current, target, AxisSensitivity * deltaTime);
    }
}
