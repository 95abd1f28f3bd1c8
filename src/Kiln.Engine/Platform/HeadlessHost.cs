using Kiln.Engine.Loop;

namespace Kiln.Engine.Platform;

/// <summary>
/// A fresh engine world on the headless platform: no window, a manual clock, input set by code.
/// <see cref="Step"/> runs exactly one frame; <see cref="Dispose"/> destroys everything and clears the static state.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null)
    {
        Platform = new HeadlessPlatform();
        World = EngineWorld.Create(Platform, options);
    }

    public HeadlessPlatform Platform { get; }

    public EngineWorld World { get; }

    /// <summary>The input state the next frame latches.</summary>
    public InputState Input => Platform.Input;

    /// <summary>Advances the manual clock by <paramref name="seconds"/> and runs one frame with that delta.</summary>
    public void Step(float seconds)
    {
        Platform.ManualClock.Advance(seconds);
        World.RunFrame(seconds);
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(float seconds, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(seconds);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Platform.Dispose();
    }
}
