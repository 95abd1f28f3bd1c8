using System.Numerics;
using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>
/// Input fed by scripts and tests in the headless player. It goes into the platform's input state, as a window's
/// events do, and is latched at the next frame's input stage, so <see cref="Input"/>, the event system and the UI
/// widgets see it then. With a window it refuses: real devices own the input there.
/// </summary>
public static class TestInput
{
    /// <summary>Whether the running platform takes test input (the headless one).</summary>
    public static bool isAvailable => EngineWorld.Current?.Platform is HeadlessPlatform;

    /// <summary>A key going down (true) or up (false); a press and a release before one frame both count.</summary>
    public static void SetKey(KeyCode key, bool down) => State().SetKey(key, down);

    /// <summary>A mouse button (0 left, 1 right, 2 middle) going down or up.</summary>
    public static void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= InputState.ButtonCount)
        {
            throw new ArgumentOutOfRangeException(nameof(button), button, $"Failed to set 'mouse button {button}': buttons run from 0 to {InputState.ButtonCount - 1}.");
        }
        State().SetMouseButton(button, down);
    }

    /// <summary>Moves the pointer to screen pixels, origin at the lower left, y upwards.</summary>
    public static void SetMousePosition(float x, float y) => State().MousePosition = new Vector2(x, y);

    /// <summary>Wheel movement; positive y scrolls up.</summary>
    public static void Scroll(float x, float y) => State().AddScroll(new Vector2(x, y));

    /// <summary>Text typed before the next frame.</summary>
    public static void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        State().AddText(text);
    }

    private static InputState State() => EngineWorld.Current?.Platform switch
    {
        HeadlessPlatform headless => headless.Input,
        null => throw new InvalidOperationException("Failed to feed 'test input': no engine is running."),
        var other => throw new InvalidOperationException($"Failed to feed 'test input': the {other.Name} platform reads its own devices; test input exists in the headless player only."),
    };
}
