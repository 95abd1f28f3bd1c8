using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>The size of the screen (or window) in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => EngineWorld.Current?.Platform.ScreenWidth ?? 0;

    public static int height => EngineWorld.Current?.Platform.ScreenHeight ?? 0;

    public static float dpi => EngineWorld.Current?.Platform.ScreenDpi ?? 0f;

    /// <summary>Whether the last resolution asked for was full screen.</summary>
    public static bool fullScreen => (EngineWorld.Current?.Platform as IScreenResolution)?.FullScreen ?? false;

    /// <summary>Asks the host for a new size; a host whose size is fixed ignores it.</summary>
    public static void SetResolution(int width, int height, bool fullscreen)
    {
        if (width < 1 || height < 1)
            throw new ArgumentOutOfRangeException(nameof(width), $"Failed to set the resolution '{width} x {height}': both sides must be at least one pixel.");
        (EngineWorld.Current?.Platform as IScreenResolution)?.SetResolution(width, height, fullscreen);
    }
}
