/*
 * Sends on the calling thread, with a header one byte longer than the received one because it
 * carries a sequence index. Socket failures are not thrown to the caller; they show up as the late
 * event that Close raises.
 */
using System.Buffers.Binary;
using System.Net.Sockets;

namespace Kiln.Net;

public sealed partial class NetTCP
{
    private const int ClientHeaderSize = 7;

    /// <summary>
    /// Frames one packet (length, sequence index, command, body) and writes it. A connection that is not
    /// established, or a write that fails, is closed instead.
    /// </summary>
    public void Send(int name, byte[] body)
    {
        if ((uint)name > ushort.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(name), $"Failed to send command '{name}': a command number is 0 to 65535.");
        }

        ArgumentNullException.ThrowIfNull(body);
        var current = Volatile.Read(ref session);
        if (Status != NetTCPStatus.Connected || current is null || !current.Socket.Connected)
        {
            Close();
            return;
        }

        try
        {
            var framed = new byte[checked(body.Length + ClientHeaderSize)];
            // Counts the sequence byte, the command and the body, but not itself: a 10-byte body
            // gives 13, in a frame of 17.
            BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 3));
            framed[4] = cmdIndex;
            BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(5), (ushort)name);
            body.CopyTo(framed, ClientHeaderSize);
            for (var offset = 0; offset < framed.Length; offset += SEND_BUFFER_SIZE)
            {
                current.SendAll(framed.AsSpan(offset, Math.Min(SEND_BUFFER_SIZE, framed.Length - offset)));
            }
        }
        catch (Exception failure) when (failure is SocketException or ObjectDisposedException or OverflowException or OutOfMemoryException)
        {
            Close();
            return;
        }

        // Advances only after the whole frame is written, and wraps from 255 to 0.
        cmdIndex++;
    }
}
