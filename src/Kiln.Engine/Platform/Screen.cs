using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>The size of the screen (or window) in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int width => EngineWorld.Current?.Platform.ScreenWidth ?? 0;

    public static int height => EngineWorld.Current?.Platform.ScreenHeight ?? 0;

    public static float dpi => EngineWorld.Current?.Platform.ScreenDpi ?? 0f;
}
