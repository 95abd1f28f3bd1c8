namespace Kiln.Engine.Platform;

/// <summary>A clock that moves only when told to; the headless platform's clock.</summary>
public sealed class ManualClock : IClock
{
    private long ticks;

    public double Now => Interlocked.Read(ref ticks) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds)
    {
        if (seconds < 0 || double.IsNaN(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "Failed to advance the clock: time cannot run backwards.");
        }
        Interlocked.Add(ref ticks, (long)System.Math.Round(seconds * TimeSpan.TicksPerSecond));
    }
}
