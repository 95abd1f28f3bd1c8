/*
 * Serves loopback clients from one prebuilt block of packets, so producing the data costs the
 * benchmarks little more than a socket send. An accept thread starts one thread per client; that
 * thread discards a fixed-length preamble, then sends the whole block for each fixed-length
 * trigger it reads. Disposal closes the listener and the accepted sockets, and the resulting
 * exceptions end the threads.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;

namespace Kiln.Bench.Net;

/// <summary>
/// A server on 127.0.0.1 that answers every client packet with a burst of prebuilt server packets of
/// 64-byte bodies, written in one go.
/// </summary>
internal sealed class PacketBlaster : IDisposable
{
    public const int BodySize = 64;
    private const int PreambleSize = 23;
    /// <summary>
    /// Requests are recognised by length alone, so a client message of another size would shift the
    /// count of triggers.
    /// </summary>
    private const int TriggerSize = 7;
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly byte[] burst;
    private readonly List<Socket> peers = [];

    public PacketBlaster(int packetsPerBurst)
    {
        PacketsPerBurst = packetsPerBurst;
        burst = new byte[packetsPerBurst * (6 + BodySize)];
        for (var i = 0; i < packetsPerBurst; i++)
        {
            var at = i * (6 + BodySize);
            // The length counts the 2-byte command and the body but not itself: 66 for a packet of
            // 70 bytes.
            BinaryPrimitives.WriteUInt32BigEndian(burst.AsSpan(at), BodySize + 2);
            BinaryPrimitives.WriteUInt16BigEndian(burst.AsSpan(at + 4), (ushort)(i % 1000));
            burst.AsSpan(at + 6, BodySize).Fill((byte)i);
        }

        listener.Start();
        new Thread(Accept) { IsBackground = true, Name = "PacketBlaster accept" }.Start();
    }

    public int PacketsPerBurst { get; }

    /// <summary>
    /// The listener binds to port 0, so the system picks the port, known once Start has run.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose()
    {
        listener.Stop();
        lock (peers)
        {
            foreach (var peer in peers)
            {
                peer.Dispose();
            }
        }
    }

    private void Accept()
    {
        try
        {
            while (true)
            {
                var peer = listener.AcceptSocket();
                lock (peers)
                {
                    peers.Add(peer);
                }

                new Thread(() => Serve(peer)) { IsBackground = true, Name = "PacketBlaster peer" }.Start();
            }
        }
        catch (SocketException)
        {
        }
    }

    private void Serve(Socket peer)
    {
        var scratch = new byte[PreambleSize];
        try
        {
            ReadExactly(peer, scratch, PreambleSize);
            while (true)
            {
                ReadExactly(peer, scratch, TriggerSize);
                peer.Send(burst);
            }
        }
        catch (Exception failure) when (failure is SocketException or ObjectDisposedException or EndOfStreamException)
        {
        }
    }

    private static void ReadExactly(Socket peer, byte[] into, int count)
    {
        for (var filled = 0; filled < count;)
        {
            var read = peer.Receive(into, filled, count - filled, SocketFlags.None);
            // Zero bytes means the client closed its side; the exception ends the Serve loop.
            if (read == 0)
            {
                throw new EndOfStreamException();
            }

            filled += read;
        }
    }
}
