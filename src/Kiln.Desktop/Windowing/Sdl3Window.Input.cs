using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Windowing;

public sealed unsafe partial class Sdl3Window
{
    /// <summary>SDL's id of this window, as events carry it.</summary>
    public uint Id => window != null ? (uint)SDL_GetWindowID(window) : 0;

    /// <summary>Drawable pixels per window unit.</summary>
    public float PixelDensity => window != null ? SDL_GetWindowPixelDensity(window) : 1f;

    /// <summary>Starts the text-input events of this window; false with SDL's reason logged when that fails.</summary>
    public bool StartTextInput(Action<string> log)
    {
        if (window == null)
        {
            return false;
        }
        if (!SDL_StartTextInput(window))
        {
            log($"Failed to start text input '{Title}': {SDL_GetError()}.");
            return false;
        }
        return true;
    }

    /// <summary>Puts an event into SDL's queue, as if the system had sent it (for tests and synthetic input).</summary>
    public static bool PushEvent(SDL_Event e) => SDL_PushEvent(&e);
}
