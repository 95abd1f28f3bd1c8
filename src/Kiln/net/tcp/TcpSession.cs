using System.Net.Sockets;

namespace Kiln.Net;

/// <summary>
/// One socket of a connection with its receive thread. A session that has been stopped belongs to no
/// connection any more: its completion and its receive thread end without touching the connection.
/// </summary>
internal sealed class TcpSession
{
    private volatile bool stopped;

    public TcpSession(Socket socket) => Socket = socket;

    public Socket Socket { get; }

    public Thread? ReceiveThread { get; set; }

    public bool Stopped => stopped;

    /// <summary>Writes all of <paramref name="bytes"/>, blocking.</summary>
    public void SendAll(ReadOnlySpan<byte> bytes)
    {
        while (!bytes.IsEmpty)
        {
            var sent = Socket.Send(bytes, SocketFlags.None);
            NetTraffic.AddSent(sent);
            bytes = bytes[sent..];
        }
    }

    /// <summary>Marks the session stopped and closes its socket, which also ends a pending read or connect.</summary>
    public void Stop()
    {
        stopped = true;
        try
        {
            if (Socket.Connected)
            {
                Socket.Shutdown(SocketShutdown.Both);
            }
        }
        catch (SocketException)
        {
        }
        catch (ObjectDisposedException)
        {
        }

        Socket.Close();
    }
}
