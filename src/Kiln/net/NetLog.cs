namespace Kiln.Net;

/// <summary>
/// Where the network classes write their log lines. Lines go to the standard output until a host
/// points <see cref="Sink"/> elsewhere; the receive and completion threads write here too.
/// </summary>
internal static class NetLog
{
    private static readonly Lock OutputLock = new();

    /// <summary>Receives every line with its kind; none means the standard output.</summary>
    public static event Action<NetLogKind, string>? Lines;

    public static void Info(string line) => Write(NetLogKind.Info, line);

    public static void Error(string line) => Write(NetLogKind.Error, line);

    private static void Write(NetLogKind kind, string line)
    {
        var lines = Lines;
        if (lines is not null)
        {
            lines(kind, line);
            return;
        }

        lock (OutputLock)
        {
            Console.Out.WriteLine(kind == NetLogKind.Error ? "[E] " + line : line);
        }
    }
}
