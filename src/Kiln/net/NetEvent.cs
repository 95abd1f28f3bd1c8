/*
 * Gives the network code and scripts one shared set of event name texts, so both sides of an event
 * must use the same constant.
 */
using Kiln.Engine.Lua;

namespace Kiln.Net;

/// <summary>Names of the network events.</summary>
[LuaClass]
public static class NetEvent
{
    public const string CONNECTED = "NET_CONNECTED";
    public const string CONNECT_FAILURE = "NET_CONNECT_FAILURE";
    public const string CLOSED = "NET_CLOSED";
    public const string RECV_PACKET = "NET_RECV_PACKET";
    public const string RECV_CMD = "NET_RECV_CMD";
    public const string SEND_CMD = "NET_SEND_CMD";
}
