/*
 * Plays the server's side of a connection under the direct control of a test. The constructor
 * starts listening at once, so a client can connect before anything is accepted; the first use of
 * Peer accepts it, and reads, writes and closes then go through that one socket. Calls block the
 * test thread, and a client that is missing or closes early fails the test through an assertion.
 */
using System.Net;
using System.Net.Sockets;

namespace Kiln.Tests.Net.Tcp;

/// <summary>A server on 127.0.0.1 that accepts one client and lets the test read and write raw bytes.</summary>
internal sealed class ScriptedServer : IDisposable
{
    private readonly TcpListener listener;
    private Socket? peer;

    public ScriptedServer()
        : this(IPAddress.Loopback)
    {
    }

    public ScriptedServer(IPAddress loopback)
    {
        // Port 0 lets the system choose a free port, which Port reports once the listener has
        // started.
        listener = new TcpListener(loopback, 0);
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Peer => peer ??= Accept();

    /// <summary>Reads exactly <paramref name="count"/> bytes from the client.</summary>
    public byte[] Read(int count)
    {
        var bytes = new byte[count];
        for (var filled = 0; filled < count;)
        {
            // TCP may hand over fewer bytes than asked for, so the loop goes on until the count is
            // reached. A result of 0 means that the client has closed.
            var read = Peer.Receive(bytes, filled, count - filled, SocketFlags.None);
            Assert.True(read > 0, "the client closed early");
            filled += read;
        }

        return bytes;
    }

    public void Write(params byte[] bytes) => Peer.Send(bytes);

    /// <summary>Writes a server packet: length (2 + body), command, body.</summary>
    public void WritePacket(int command, byte[] body)
    {
        var framed = new byte[6 + body.Length];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 2));
        System.Buffers.Binary.BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(4), (ushort)command);
        body.CopyTo(framed, 6);
        Write(framed);
    }

    /// <summary>True when the client has closed its side within the patience.</summary>
    public bool SeesClientClose()
    {
        Peer.ReceiveTimeout = (int)Frames.Patience.TotalMilliseconds;
        var buffer = new byte[4096];
        try
        {
            // Bytes still unread, such as the preamble, are discarded until the end of the stream
            // shows up.
            while (Peer.Receive(buffer) > 0)
            {
            }

            return true;
        }
        catch (SocketException failure)
        {
            // A reset also counts as a close; only running out of time means that the client is
            // still connected.
            return failure.SocketErrorCode != SocketError.TimedOut;
        }
    }

    public void ClosePeer() => Peer.Close();

    public void Dispose()
    {
        peer?.Dispose();
        listener.Stop();
        listener.Dispose();
    }

    private Socket Accept()
    {
        var accepting = listener.AcceptSocketAsync();
        Assert.True(accepting.Wait(Frames.Patience), "no client connected");
        var socket = accepting.Result;
        // Without this, small writes could be held back and merged, which would undo the splits
        // that tests make on purpose.
        socket.NoDelay = true;
        return socket;
    }
}
