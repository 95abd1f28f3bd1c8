/*
 * Keeps the registry of TCP connections and lets callers drive each one by its integer id. The
 * static calls reach the registry through Live, so they throw when no manager is running. HasTCP,
 * GetTCP and DeleteTCP tolerate an unregistered id, while calls that act on one connection find it
 * with Require, which throws. Lua listeners pass through a ScriptListeners held per connection in
 * tcpListeners; C# listeners go straight to the connection's dispatcher.
 */
using Kiln.Engine.Lua;

namespace Kiln.Net;

public sealed partial class NetManager
{
    /// <summary>Creates and registers a connection; returns its id.</summary>
    public static int CreateTCP()
    {
        var manager = Live;
        var tcp = new NetTCP { Debug = debug };
        manager.tcps.Add(tcp);
        tcp.Dispatcher.AddListener(NetEvent.RECV_PACKET, manager.OnRecvPacket);
        return tcp.Id;
    }

    public static bool HasTCP(int id) => GetTCP(id) is not null;

    /// <summary>The registered connection of that id, or none.</summary>
    [LuaHidden]
    public static NetTCP? GetTCP(int id)
    {
        foreach (var tcp in Live.tcps)
        {
            if (tcp.Id == id)
            {
                return tcp;
            }
        }

        return null;
    }

    /// <summary>Drops a connection: its listeners first, so that its close reaches nobody.</summary>
    public static void DeleteTCP(int id)
    {
        if (GetTCP(id) is not { } tcp)
        {
            return;
        }

        var manager = Live;
        manager.ForgetListeners(tcp);
        tcp.Close();
        manager.tcps.Remove(tcp);
    }

    public static void Connect(int id, string host, int port, float timeout) => Require(id).Connect(host, port, timeout);

    public static void ReConnect(int id) => Require(id).Connect();

    public static bool IsConnecting(int id) => Require(id).Status == NetTCPStatus.Connecting;

    public static bool IsConnected(int id) => Require(id).Status == NetTCPStatus.Connected;

    public static void Close(int id) => Require(id).Close();

    /// <summary>Closes every connection; they stay registered.</summary>
    public static void CloseAll()
    {
        // Walks a copy, because a listener reached by a close may create or delete connections,
        // and changing the list during a foreach over it throws.
        foreach (var tcp in Live.tcps.ToArray())
        {
            tcp.Close();
        }
    }

    public static void SendTimeout(int id, int sendTMS, int recvTMS) => Require(id).SetTimeout(sendTMS, recvTMS);

    public static void AddTCPListener(int id, string name, LuaFunction action) => Live.TcpListeners(Require(id)).Add(name, action);

    public static void RemoveTCPListener(int id, string name, LuaFunction action) => Live.TcpListeners(Require(id)).Remove(name, action);

    [LuaHidden]
    public static void AddTCPListener(int id, string name, Action action) => Require(id).Dispatcher.AddListener(name, action);

    [LuaHidden]
    public static void RemoveTCPListener(int id, string name, Action action) => Require(id).Dispatcher.RemoveListener(name, action);

    private static NetTCP Require(int id) =>
        GetTCP(id) ?? throw new ArgumentException($"Failed to find connection '{id}': it is not registered.");

    /// <summary>
    /// Creates the wrapper at the first Lua listener and then keeps it, since a Lua function can be
    /// removed only through the wrapper that recorded its adding.
    /// </summary>
    private ScriptListeners<string> TcpListeners(NetTCP tcp)
    {
        if (!tcpListeners.TryGetValue(tcp.Id, out var listeners))
        {
            listeners = new ScriptListeners<string>(tcp.Dispatcher);
            tcpListeners.Add(tcp.Id, listeners);
        }

        return listeners;
    }

    /// <summary>
    /// Clear also disposes the Lua functions, which RemoveAllListener knows nothing of; the second
    /// step then drops the C# listeners, including the manager's own OnRecvPacket.
    /// </summary>
    private void ForgetListeners(NetTCP tcp)
    {
        if (tcpListeners.Remove(tcp.Id, out var listeners))
        {
            listeners.Clear();
        }

        tcp.Dispatcher.RemoveAllListener();
    }
}
