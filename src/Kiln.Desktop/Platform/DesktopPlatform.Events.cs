/*
 * Feeds SDL window events into the engine. The constructor subscribes OnEvent when the display has
 * a window, and each handled event then updates Input or passes focus and pause to the current
 * EngineWorld, if there is one. Keys go through SdlKeyMap and pointer data through ToScreen and
 * ToButton, so Input receives engine keys, engine button numbers and drawable pixels.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Kiln.Engine.Loop;
using SDL;

namespace Kiln.Desktop.Platform;

public sealed unsafe partial class DesktopPlatform
{
    /// <summary>Turns one SDL event into input state, focus and pause notices.</summary>
    private void OnEvent(SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                var key = SdlKeyMap.ToKeyCode(e.key.key);
                // Keys with no engine counterpart come back as None and are dropped.
                if (key != Engine.Platform.KeyCode.None)
                {
                    Input.SetKey(key, e.key.down);
                }
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Input.MousePosition = ToScreen(e.motion.x, e.motion.y);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                // Set before the button, so a click lands at its own position even when no motion
                // event came first.
                Input.MousePosition = ToScreen(e.button.x, e.button.y);
                Input.SetMouseButton(ToButton(e.button.button), e.button.down);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                // A flipped wheel reports both axes negated, so a y of -1 becomes 1 again.
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                Input.AddScroll(new Vector2(e.wheel.x, e.wheel.y) * flip);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = Marshal.PtrToStringUTF8((nint)e.text.text);
                if (!string.IsNullOrEmpty(text))
                {
                    Input.AddText(text);
                }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                EngineWorld.Current?.SetFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // The key-up events of held keys may go to another window once focus is lost,
                // which would leave those keys stuck down.
                Input.ReleaseAll();
                EngineWorld.Current?.SetFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                EngineWorld.Current?.SetPause(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                EngineWorld.Current?.SetPause(false);
                break;
        }
    }

    /// <summary>A window point (units, origin upper left) in drawable pixels with the origin at the lower left.</summary>
    private Vector2 ToScreen(float x, float y)
    {
        var window = Display.Window!;
        var (units, _) = window.Size;
        var (pixelsWide, pixelsHigh) = window.DrawableSize;
        // With 800 units across and a 1600 x 1200 drawable the scale is 2, so (100, 50) becomes
        // (200, 1100). The horizontal scale serves both axes.
        var scale = units > 0 ? (float)pixelsWide / units : 1f;
        return new Vector2(x * scale, pixelsHigh - (y * scale));
    }

    /// <summary>SDL's buttons (1 left, 2 middle, 3 right, 4 and 5 extra) as the engine's (0 left, 1 right, 2 middle, 3, 4).</summary>
    private static int ToButton(byte button) => button switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => button - 1,
    };
}
