using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Windowing;

public sealed unsafe partial class Sdl3Window
{
    /// <summary>Raised for every event <see cref="PumpEvents"/> reads, after the window handled its own.</summary>
    public event Action<SDL_Event>? eventReceived;

    /// <summary>Set when the user asked to close the window.</summary>
    public bool closeRequested { get; private set; }

    /// <summary>Window size in window units.</summary>
    public (int width, int height) size
    {
        get
        {
            int w = 0, h = 0;
            if (_window != null)
            {
                SDL_GetWindowSize(_window, &w, &h);
            }
            return (w, h);
        }
    }

    /// <summary>Size of the drawable area in pixels (larger than <see cref="size"/> on high-DPI displays).</summary>
    public (int width, int height) drawableSize
    {
        get
        {
            int w = 0, h = 0;
            if (_window != null)
            {
                SDL_GetWindowSizeInPixels(_window, &w, &h);
            }
            return (Math.Max(w, 1), Math.Max(h, 1));
        }
    }

    public int width => size.width;
    public int height => size.height;

    /// <summary>Pixels per window unit times the display's scale setting.</summary>
    public float displayScale => _window != null ? SDL_GetWindowDisplayScale(_window) : 1f;

    /// <summary>Asks for a new window size in window units; the drawable size follows once the system applied it.</summary>
    public bool SetSize(int width, int height) => _window != null && SDL_SetWindowSize(_window, width, height) && SDL_SyncWindow(_window);

    /// <summary>Reads all pending events: close requests are noted here, every event is passed on.</summary>
    public void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var type = (SDL_EventType)e.type;
            if (type == SDL_EventType.SDL_EVENT_QUIT || type == SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED)
            {
                closeRequested = true;
            }
            eventReceived?.Invoke(e);
        }
    }
}
