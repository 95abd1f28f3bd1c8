/*
 * Checks the client's packet framing against a second, simple parser on random input. Each run
 * joins framed packets and a random tail into one byte stream, sends it through ScriptedServer and
 * closes. ReadPlainly then works out from the same bytes which packets should have been delivered.
 */
using System.Buffers.Binary;
using FsCheck.Xunit;
using Kiln.Net;

namespace Kiln.Tests.Net.Tcp;

public class NetTCPFuzzTests
{
    /// <summary>
    /// Whole packets followed by arbitrary bytes, then the server's close: the connection delivers exactly
    /// the packets a plain reading of the stream finds, then closes once, and its receive thread ends.
    /// </summary>
    [Property(MaxTest = 40)]
    public bool AServerStreamOfPacketsAndGarbageIsReadAsFramed(byte[][] bodies, byte[] tail)
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        var thread = tcp.ReceiveThread;
        server.Read(23);
        var stream = new MemoryStream();
        for (var i = 0; i < bodies.Length; i++)
        {
            // The generator may yield a null body, which is framed as an empty one.
            stream.Write(Frame(i, bodies[i] ?? []));
        }

        stream.Write(tail);
        var wire = stream.ToArray();
        server.Write(wire);
        server.ClosePeer();

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        var expected = ReadPlainly(wire);
        var delivered = log.Packets;
        Frames.AssertEnds(thread);
        return delivered.Count == expected.Count
            && delivered.Zip(expected).All(p => p.First.Name == p.Second.Name && p.First.Body.AsSpan().SequenceEqual(p.Second.Body))
            && log.Events[^1].Name == NetEvent.CLOSED;
    }

    private static byte[] Frame(int command, byte[] body)
    {
        var framed = new byte[6 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 2));
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(4), (ushort)command);
        body.CopyTo(framed, 6);
        return framed;
    }

    private static List<(int Name, byte[] Body)> ReadPlainly(byte[] wire)
    {
        var packets = new List<(int, byte[])>();
        var at = 0;
        while (wire.Length - at >= 6)
        {
            // The length field counts the two command bytes. The subtraction is unsigned, so a
            // length of 0 or 1 wraps to about four billion and the limit check below rejects it
            // too.
            var size = BinaryPrimitives.ReadUInt32BigEndian(wire.AsSpan(at)) - 2u;
            // An oversized or incomplete packet ends the reading, since no later packet boundary
            // can be known. Random tail bytes that happen to form a whole packet do count as one.
            if (size >= NetTCP.MAX_PACKET_SIZE || wire.Length - at - 6 < size)
            {
                break;
            }

            packets.Add((BinaryPrimitives.ReadUInt16BigEndian(wire.AsSpan(at + 4)), wire[(at + 6)..(at + 6 + (int)size)]));
            at += 6 + (int)size;
        }

        return packets;
    }
}
