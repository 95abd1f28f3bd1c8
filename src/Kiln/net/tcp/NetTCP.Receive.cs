/*
 * Runs the receiving half of a connection on its own background thread. OnConnectCompleted calls
 * StartReceiving under the transition lock; ReadPackets then cuts the byte stream into packets and
 * queues them for LocalUpdate on the main thread. When the loop ends while its session is still
 * current, the status becomes Close, and LocalUpdate closes the connection after delivering what
 * was queued.
 */
using System.Buffers.Binary;
using System.Net.Sockets;

namespace Kiln.Net;

public sealed partial class NetTCP
{
    private const int HeaderSize = 6;

    private void StartReceiving(TcpSession receiving)
    {
        var thread = new Thread(() => ReceiveLoop(receiving))
        {
            IsBackground = true,
            Name = $"NetTCP receive {Id}",
        };
        receiving.ReceiveThread = thread;
        thread.Start();
    }

    private void ReceiveLoop(TcpSession receiving)
    {
        try
        {
            ReadPackets(receiving);
        }
        catch (Exception failure) when (failure is SocketException or ObjectDisposedException or IOException)
        {
        }
        finally
        {
            lock (transition)
            {
                // A thread left over from a detached or replaced session must not mark the newer
                // connection closed. The lock also makes an early end wait until
                // OnConnectCompleted has written Connected, which would otherwise overwrite Close.
                if (!receiving.Stopped && Volatile.Read(ref session) == receiving)
                {
                    Volatile.Write(ref statusValue, (int)NetTCPStatus.Close);
                }
            }
        }
    }

    /// <summary>
    /// Reads packets until the peer closes, a read fails or a length field is refused. Headers and small
    /// bodies come out of one staging buffer; the rest of a larger body is read straight into its array.
    /// </summary>
    private void ReadPackets(TcpSession receiving)
    {
        var socket = receiving.Socket;
        var staging = new byte[RECV_BUFFER_SIZE];
        var start = 0;
        var end = 0;
        while (!receiving.Stopped)
        {
            if (!Fill(socket, staging, ref start, ref end, HeaderSize))
            {
                return;
            }

            // The length counts the two command bytes but not itself, so 12 means a 10-byte body.
            // A length of 0 or 1 wraps to over four billion and is refused by the size check.
            var size = BinaryPrimitives.ReadUInt32BigEndian(staging.AsSpan(start)) - 2u;
            var command = BinaryPrimitives.ReadUInt16BigEndian(staging.AsSpan(start + 4));
            start += HeaderSize;
            if (size >= MAX_PACKET_SIZE)
            {
                NetLog.Info($"Packet too long CMD:{command} Size:{size}");
                return;
            }

            var body = size == 0 ? [] : new byte[size];
            // With 4090 bytes staged, a 5000-byte body takes those and reads the other 910
            // directly.
            var buffered = Math.Min(end - start, body.Length);
            staging.AsSpan(start, buffered).CopyTo(body);
            start += buffered;
            for (var filled = buffered; filled < body.Length;)
            {
                var read = socket.Receive(body, filled, body.Length - filled, SocketFlags.None);
                NetTraffic.AddReceived(read);
                if (read == 0)
                {
                    return;
                }

                filled += read;
            }

            if (packets.Add(new NetPacket(command, body)))
            {
                packets.WaitForRoom(() => receiving.Stopped);
            }
        }
    }

    /// <summary>Reads until at least <paramref name="needed"/> bytes are staged; false when the peer closed.</summary>
    private static bool Fill(Socket socket, byte[] staging, ref int start, ref int end, int needed)
    {
        if (end - start >= needed)
        {
            return true;
        }

        // Moves the unread tail, shorter than a header, to the front; otherwise a header split at
        // the buffer's end would have no room to complete.
        var staged = end - start;
        staging.AsSpan(start, staged).CopyTo(staging);
        start = 0;
        end = staged;
        while (end < needed)
        {
            var read = socket.Receive(staging, end, staging.Length - end, SocketFlags.None);
            NetTraffic.AddReceived(read);
            if (read == 0)
            {
                return false;
            }

            end += read;
        }

        return true;
    }
}
