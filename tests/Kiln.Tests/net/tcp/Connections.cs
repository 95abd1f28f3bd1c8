using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

internal static class Connections
{
    /// <summary>A connection to <paramref name="host"/>:<paramref name="port"/>, stepped until it reports it is connected.</summary>
    public static (NetTCP Tcp, EventLog Log) Open(int port, string host = "127.0.0.1")
    {
        var tcp = new NetTCP();
        var log = new EventLog(tcp);
        tcp.Connect(host, port, 10f);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECTED) == 1, "NET_CONNECTED");
        return (tcp, log);
    }
}
