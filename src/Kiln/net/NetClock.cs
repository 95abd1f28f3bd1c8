using Kiln.Engine.Loop;

namespace Kiln.Net;

/// <summary>The engine's real time in seconds since start, which the time-outs of connections and requests count on.</summary>
internal static class NetClock
{
    public static double Now => Time.realtimeSinceStartupAsDouble;
}
