using System.Numerics;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>
/// Input of the current frame: keys, axes, mouse, wheel and typed text, latched once per frame. A view of the
/// running world's <see cref="InputService"/>.
/// </summary>
public static class Input
{
    /// <summary>Pointer position in pixels, origin at the lower left, y upwards.</summary>
    public static Vector3 mousePosition => S.MousePosition;

    public static Vector2 mouseScrollDelta => S.MouseScrollDelta;

    /// <summary>Text typed during the last frame.</summary>
    public static string inputString => S.InputString;

    public static bool anyKey => S.AnyKey;

    public static bool anyKeyDown => S.AnyKeyDown;

    private static InputService S => EngineServices.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);

    public static bool GetMouseButton(int button) => S.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);

    /// <summary>"Horizontal", "Vertical" (smoothed keys), "Mouse X", "Mouse Y" (pointer pixels) or "Mouse ScrollWheel".</summary>
    public static float GetAxis(string axisName) => S.GetAxis(axisName);

    /// <summary>Like <see cref="GetAxis"/> without smoothing: -1, 0 or 1 for the key axes.</summary>
    public static float GetAxisRaw(string axisName) => S.GetAxisRaw(axisName);
}
