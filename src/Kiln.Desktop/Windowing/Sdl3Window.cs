using Kiln.Engine.Platform;
using SDL;
using static SDL.SDL3;

namespace Kiln.Desktop.Windowing;

/// <summary>
/// An SDL3 window with an OpenGL 3.3 core context, high-DPI aware: <see cref="width"/> and
/// <see cref="height"/> are in window units, the drawable size in pixels. All calls belong to the
/// thread that created the window.
/// </summary>
public sealed unsafe partial class Sdl3Window : IDisposable
{
    private SDL_Window* window;
    private SDL_GLContextState* context;

    private Sdl3Window(SDL_Window* window, SDL_GLContextState* context, string title)
    {
        this.window = window;
        this.context = context;
        this.Title = title;
    }

    public string Title { get; }

    /// <summary>Why vsync is off although it was asked for (e.g. under a virtual display), if it is.</summary>
    public string? VsyncFailure { get; private set; }

    /// <summary>Opens the window and its context; throws with SDL's reason when either fails.</summary>
    public static Sdl3Window Create(WindowOptions options, Action<string>? log = null)
    {
        log ??= Log.Warning;
        if (options.VideoDriver is { } driver)
        {
            SDL_SetHint(SDL_HINT_VIDEO_DRIVER, driver);
        }
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            throw new InvalidOperationException($"Failed to initialise video '{options.VideoDriver ?? "default"}': {SDL_GetError()}.");
        }
        BootTrace.Mark("video initialised");
        SDL_GL_ResetAttributes();
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MAJOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_MINOR_VERSION, 3);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_CONTEXT_PROFILE_MASK, (int)SDL_GLProfile.SDL_GL_CONTEXT_PROFILE_CORE);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DOUBLEBUFFER, 1);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 24);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_RED_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_GREEN_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_BLUE_SIZE, 8);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_ALPHA_SIZE, 8);

        var flags = SDL_WindowFlags.SDL_WINDOW_OPENGL | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Resizable)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_RESIZABLE;
        }
        if (options.Hidden)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        }
        var window = SDL_CreateWindow(options.Title, options.Width, options.Height, flags);
        if (window == null)
        {
            var reason = SDL_GetError();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw new InvalidOperationException($"Failed to create window '{options.Title}': {reason}.");
        }
        BootTrace.Mark("window created");
        var context = SDL_GL_CreateContext(window);
        if (context == null)
        {
            var reason = SDL_GetError();
            SDL_DestroyWindow(window);
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
            throw new InvalidOperationException($"Failed to create OpenGL 3.3 context '{options.Title}': {reason}.");
        }
        BootTrace.Mark("GL context created");
        var result = new Sdl3Window(window, context, options.Title);
        result.SetVsync(options.Vsync, log);
        return result;
    }

    /// <summary>The address of a GL entry point in this window's context.</summary>
    public nint GetProcAddress(string name) => SDL_GL_GetProcAddress(name);

    public void MakeCurrent()
    {
        if (window != null)
        {
            SDL_GL_MakeCurrent(window, context);
        }
    }

    public void SwapBuffers()
    {
        if (window != null)
        {
            SDL_GL_SwapWindow(window);
        }
    }

    public void Dispose()
    {
        if (window == null)
        {
            return;
        }
        SDL_GL_MakeCurrent(window, null);
        SDL_GL_DestroyContext(context);
        SDL_DestroyWindow(window);
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_VIDEO);
        window = null;
        context = null;
    }

    private void SetVsync(bool enabled, Action<string> log)
    {
        if (!SDL_GL_SetSwapInterval(enabled ? 1 : 0))
        {
            VsyncFailure = SDL_GetError();
            log($"Failed to set swap interval '{(enabled ? 1 : 0)}': {VsyncFailure}.");
        }
    }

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
