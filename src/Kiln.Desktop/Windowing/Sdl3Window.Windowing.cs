using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Windowing;

public sealed unsafe partial class Sdl3Window
{
    /// <summary>Raised for every event <see cref="PumpEvents"/> reads, after the window handled its own.</summary>
    public event Action<SDL_Event>? EventReceived;

    /// <summary>Set when the user asked to close the window.</summary>
    public bool CloseRequested { get; private set; }

    /// <summary>Window size in window units.</summary>
    public (int width, int height) Size
    {
        get
        {
            int w = 0, h = 0;
            if (window != null)
            {
                SDL_GetWindowSize(window, &w, &h);
            }
            return (w, h);
        }
    }

    /// <summary>Size of the drawable area in pixels (larger than <see cref="size"/> on high-DPI displays).</summary>
    public (int width, int height) DrawableSize
    {
        get
        {
            int w = 0, h = 0;
            if (window != null)
            {
                SDL_GetWindowSizeInPixels(window, &w, &h);
            }
            return (Math.Max(w, 1), Math.Max(h, 1));
        }
    }

    public int Width => Size.width;
    public int Height => Size.height;

    /// <summary>Pixels per window unit times the display's scale setting.</summary>
    public float DisplayScale => window != null ? SDL_GetWindowDisplayScale(window) : 1f;

    /// <summary>Asks for a new window size in window units; the drawable size follows once the system applied it.</summary>
    public bool SetSize(int width, int height) => window != null && SDL_SetWindowSize(window, width, height) && SDL_SyncWindow(window);

    /// <summary>Reads all pending events: close requests are noted here, every event is passed on.</summary>
    public void PumpEvents()
    {
        SDL_Event e;
        while (SDL_PollEvent(&e))
        {
            var type = (SDL_EventType)e.type;
            if (type == SDL_EventType.SDL_EVENT_QUIT || type == SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED)
            {
                CloseRequested = true;
            }
            EventReceived?.Invoke(e);
        }
    }
}
