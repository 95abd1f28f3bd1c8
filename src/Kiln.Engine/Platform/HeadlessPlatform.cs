namespace Kiln.Engine.Platform;

/// <summary>The platform without a window: a manual clock, an in-memory clipboard and input set by code.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(int screenWidth = 1280, int screenHeight = 720, float screenDpi = 96f)
    {
        SetScreen(screenWidth, screenHeight, screenDpi);
    }

    public string Name => "headless";

    public ManualClock ManualClock { get; } = new();

    public IClock Clock => ManualClock;

    public InputState Input { get; } = new();

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    public float ScreenDpi { get; private set; }

    public void SetScreen(int width, int height, float dpi = 96f)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        ScreenWidth = width;
        ScreenHeight = height;
        ScreenDpi = dpi;
    }

    public void PumpEvents()
    {
    }
}
