using System.Numerics;

namespace Kiln.Engine.Platform;

/// <summary>The input of one engine world's current frame, shown by <see cref="Input"/>.</summary>
internal sealed class InputService
{
    private const float AxisSensitivity = 3f;
    private const float AxisGravity = 3f;

    private readonly bool[] keysHeld = new bool[InputState.KeyCount];
    private readonly bool[] keysDown = new bool[InputState.KeyCount];
    private readonly bool[] keysUp = new bool[InputState.KeyCount];
    private readonly bool[] buttonsHeld = new bool[InputState.ButtonCount];
    private readonly bool[] buttonsDown = new bool[InputState.ButtonCount];
    private readonly bool[] buttonsUp = new bool[InputState.ButtonCount];
    private float horizontal;
    private float vertical;
    private Vector2 previousMouse;
    private Vector2 mouseDelta;
    private bool hasMouse;
    private InputState? latchedState;
    private int latchedVersion;
    private bool edgesShown;

    /// <summary>Pointer position in pixels, origin at the lower left, y upwards.</summary>
    public Vector3 MousePosition { get; private set; }

    public Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Text typed during the last frame.</summary>
    public string InputString { get; private set; } = string.Empty;

    public bool AnyKey { get; private set; }

    public bool AnyKeyDown { get; private set; }

    public bool GetKey(KeyCode key) => Read(keysHeld, (int)key);

    public bool GetKeyDown(KeyCode key) => Read(keysDown, (int)key);

    public bool GetKeyUp(KeyCode key) => Read(keysUp, (int)key);

    public bool GetMouseButton(int button) => Read(buttonsHeld, button);

    public bool GetMouseButtonDown(int button) => Read(buttonsDown, button);

    public bool GetMouseButtonUp(int button) => Read(buttonsUp, button);

    /// <summary>"Horizontal", "Vertical" (smoothed keys), "Mouse X", "Mouse Y" (pointer pixels) or "Mouse ScrollWheel".</summary>
    public float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => horizontal,
        "Vertical" => vertical,
        _ => GetAxisRaw(axisName),
    };

    /// <summary>Like <see cref="GetAxis"/> without smoothing: -1, 0 or 1 for the key axes.</summary>
    public float GetAxisRaw(string axisName) => axisName switch
    {
        "Horizontal" => RawHorizontal(),
        "Vertical" => RawVertical(),
        "Mouse X" => mouseDelta.X,
        "Mouse Y" => mouseDelta.Y,
        "Mouse ScrollWheel" => MouseScrollDelta.Y,
        _ => throw new ArgumentException($"Failed to read axis '{axisName}': no such axis.", nameof(axisName)),
    };

    /// <summary>Takes the state a platform collected since the last frame; called at the input stage.</summary>
    public void Latch(InputState state, float deltaTime)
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
        MousePosition = new Vector3(mouse, 0f);
        MouseScrollDelta = state.Scroll;
        state.Scroll = Vector2.Zero;
        InputString = state.text.Length == 0 ? string.Empty : state.text.ToString();
        state.text.Clear();

        horizontal = Smooth(horizontal, RawHorizontal(), deltaTime);
        vertical = Smooth(vertical, RawVertical(), deltaTime);
    }

    private void LatchKeys(InputState state)
    {
        state.keysHeld.CopyTo(keysHeld, 0);
        state.keysPressed.CopyTo(keysDown, 0);
        state.keysReleased.CopyTo(keysUp, 0);
        state.buttonsHeld.CopyTo(buttonsHeld, 0);
        state.buttonsPressed.CopyTo(buttonsDown, 0);
        state.buttonsReleased.CopyTo(buttonsUp, 0);
        var anyDown = keysDown.AsSpan().Contains(true) || buttonsDown.AsSpan().Contains(true);
        AnyKey = anyDown || keysHeld.AsSpan().Contains(true) || buttonsHeld.AsSpan().Contains(true);
        AnyKeyDown = anyDown;
        Array.Clear(state.keysPressed);
        Array.Clear(state.keysReleased);
        Array.Clear(state.buttonsPressed);
        Array.Clear(state.buttonsReleased);
    }

    public void Reset()
    {
        latchedState = null;
        edgesShown = false;
        Array.Clear(keysHeld);
        Array.Clear(keysDown);
        Array.Clear(keysUp);
        Array.Clear(buttonsHeld);
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        horizontal = vertical = 0f;
        previousMouse = mouseDelta = Vector2.Zero;
        hasMouse = false;
        MousePosition = Vector3.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = string.Empty;
        AnyKey = AnyKeyDown = false;
    }

    private bool Read(bool[] keys, int index) => (uint)index < (uint)keys.Length && keys[index];

    private float RawHorizontal() =>
        (keysHeld[(int)KeyCode.D] || keysHeld[(int)KeyCode.RightArrow] ? 1f : 0f)
        - (keysHeld[(int)KeyCode.A] || keysHeld[(int)KeyCode.LeftArrow] ? 1f : 0f);

    private float RawVertical() =>
        (keysHeld[(int)KeyCode.W] || keysHeld[(int)KeyCode.UpArrow] ? 1f : 0f)
        - (keysHeld[(int)KeyCode.S] || keysHeld[(int)KeyCode.DownArrow] ? 1f : 0f);

    // Moves towards the raw value at the sensitivity rate, falls back to 0 at the gravity rate and snaps on reversal.
    private float Smooth(float current, float target, float deltaTime)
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
