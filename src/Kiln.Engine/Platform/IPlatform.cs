namespace Kiln.Engine.Platform;

/// <summary>
/// What a host supplies to the engine: a clock, the input state it fills each frame, a clipboard and the screen.
/// Render and audio devices join this contract in their own issues.
/// </summary>
public interface IPlatform
{
    /// <summary>A short name for log lines ("headless", "desktop").</summary>
    string Name { get; }

    IClock Clock { get; }

    InputState Input { get; }

    IClipboard Clipboard { get; }

    int ScreenWidth { get; }

    int ScreenHeight { get; }

    float ScreenDpi { get; }

    /// <summary>Called once per frame at the input stage: read window and device events into <see cref="Input"/>.</summary>
    void PumpEvents();
}
