using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

internal static class Connections
{
    /// <summary>A connection to 127.0.0.1:<paramref name="port"/>, stepped until it reports it is connected.</summary>
    public static (NetTCP Tcp, EventLog Log) Open(int port)
    {
        var tcp = new NetTCP();
        var log = new EventLog(tcp);
        tcp.Connect("127.0.0.1", port, 10f);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECTED) == 1, "NET_CONNECTED");
        return (tcp, log);
    }
}
