using System.Diagnostics;

namespace Kiln.Net;

/// <summary>Real time in seconds since the application started, from the monotonic counter; any thread.</summary>
internal static class NetClock
{
    private static readonly long Start = Stopwatch.GetTimestamp();

    public static double Now => Stopwatch.GetElapsedTime(Start).TotalSeconds;
}
