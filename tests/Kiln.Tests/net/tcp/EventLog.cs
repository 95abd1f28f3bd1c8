/*
 * Subscribes to a connection's events when constructed and keeps them in one list, from which the
 * other members filter on each read, so tests can poll them while they step the connection.
 */
using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

/// <summary>Records the events of one connection in the order they reach its listeners.</summary>
internal sealed class EventLog
{
    private static readonly string[] Names = [NetEvent.CONNECTED, NetEvent.CONNECT_FAILURE, NetEvent.CLOSED, NetEvent.RECV_PACKET];

    public EventLog(NetTCP tcp)
    {
        foreach (var name in Names)
        {
            tcp.Dispatcher.AddListener(name, (n, arg) => Events.Add((n, arg)));
        }
    }

    public List<(string Name, object? Arg)> Events { get; } = [];

    /// <summary>
    /// A new list each time; later packets don't appear in one already taken.
    /// </summary>
    public List<NetPacket> Packets => Events.Where(e => e.Name == NetEvent.RECV_PACKET).Select(e => (NetPacket)e.Arg!).ToList();

    public int Count(string name) => Events.Count(e => e.Name == name);

    public List<string> NamesOfLife => Events.Where(e => e.Name != NetEvent.RECV_PACKET).Select(e => e.Name).ToList();
}
