namespace Kiln.Net;

/// <summary>Bytes moved by every TCP connection of the process since it started, for the profiler. Any thread adds.</summary>
public static class NetTraffic
{
    private static long sent;
    private static long received;

    public static long BytesSent => Interlocked.Read(ref sent);

    public static long BytesReceived => Interlocked.Read(ref received);

    internal static void AddSent(int bytes) => Interlocked.Add(ref sent, bytes);

    internal static void AddReceived(int bytes) => Interlocked.Add(ref received, bytes);
}
