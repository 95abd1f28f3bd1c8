using System.Diagnostics;

namespace Kiln.Engine.Platform;

/// <summary>A clock on the machine's monotonic timer.</summary>
public sealed class SystemClock : IClock
{
    private readonly long start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(start).TotalSeconds;
}
