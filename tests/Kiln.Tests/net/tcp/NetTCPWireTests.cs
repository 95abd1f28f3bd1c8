/*
 * Pins down the bytes NetTCP exchanges with a server, and the events and state that follow from
 * them. On connecting, the client sends a 23-byte preamble; each packet it sends then has a 4-byte
 * big-endian length, a one-byte sequence index, a 2-byte command and the body. Packets from the
 * server carry no index, so their header is 6 bytes instead of 7. Most tests open a connection to
 * a ScriptedServer, write or read raw bytes there, and pump frames until the expected event is
 * logged.
 */
using System.Text;
using Kiln.Net;
using Kiln.Tests.Support;

namespace Kiln.Tests.Net.Tcp;

public class NetTCPWireTests
{
    [Fact]
    public void ThePreambleThenFramedPacketsWithARunningSequenceIndexGoOut()
    {
        using var server = new ScriptedServer();
        var (tcp, _) = Connections.Open(server.Port);

        Assert.Equal(Encoding.UTF8.GetBytes("wcgl_ubkvyb------------"), server.Read(23));
        tcp.Send(0x1234, [0xAA, 0xBB]);
        // The length 5 counts the index byte, the two command bytes and the two body bytes, but
        // not the length field itself. The first packet carries index 0.
        Assert.Equal([0x00, 0x00, 0x00, 0x05, 0x00, 0x12, 0x34, 0xAA, 0xBB], server.Read(9));

        for (var i = 1; i <= 256; i++)
        {
            tcp.Send(7, []);
            var packet = server.Read(7);
            // Byte 4 holds the index. The send above used 0, so this loop starts at 1, and its
            // last packet, number 256, shows the wrap from 255 back to 0.
            Assert.Equal((byte)(i % 256), packet[4]);
        }

        tcp.Close();
    }

    [Fact]
    public void AnIPv6AddressIsConnectedOverIPv6()
    {
        using var server = new ScriptedServer(System.Net.IPAddress.IPv6Loopback);
        var (tcp, log) = Connections.Open(server.Port, "::1");

        Assert.Equal(System.Net.Sockets.AddressFamily.InterNetworkV6, server.Peer.AddressFamily);
        Assert.Equal(23, server.Read(23).Length);
        tcp.Send(2, [7]);
        Assert.Equal([0, 0, 0, 4, 0, 0, 2, 7], server.Read(8));
        server.WritePacket(3, [8]);
        Frames.Until(tcp, () => log.Packets.Count == 1, "the packet over IPv6");
        tcp.Close();
    }

    [Fact]
    public void ABodyLargerThanOneSendChunkArrivesWhole()
    {
        using var server = new ScriptedServer();
        var (tcp, _) = Connections.Open(server.Port);
        server.Read(23);
        // The values run from 0 to 255 and repeat, so a chunk that is lost or out of place shifts
        // the pattern and fails the comparison.
        var body = Enumerable.Range(0, 30000).Select(i => (byte)i).ToArray();

        tcp.Send(9, body);

        var framed = server.Read(7 + body.Length);
        // 0x7533 is 30003: the 30000 body bytes plus one index byte and two command bytes.
        Assert.Equal([0x00, 0x00, 0x75, 0x33, 0x00, 0x00, 0x09], framed[..7]);
        Assert.Equal(body, framed[7..]);
        tcp.Close();
    }

    [Fact]
    public void AServerPacketWithLengthTwoHasAnEmptyBody()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);

        // A length of 2 covers the command alone, so the packet is complete after six bytes and
        // must be delivered without waiting for more.
        server.Write(0x00, 0x00, 0x00, 0x02, 0x01, 0x02);

        Frames.Until(tcp, () => log.Packets.Count == 1, "the packet");
        Assert.Equal(0x0102, log.Packets[0].Name);
        Assert.Empty(log.Packets[0].Body);
        Assert.Same(log.Packets[0], tcp.Packet);
        tcp.Close();
    }

    /// <summary>
    /// The first packet is 9 bytes long. Splits at 1 and 3 cut its length field, 5 cuts the
    /// command, 6 falls between header and body, and 8 cuts the body. The second write always holds
    /// the rest of that packet and the whole next one, so the reader must also keep what follows a
    /// packet's end.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(8)]
    public void APacketSplitAcrossReadsIsReassembled(int splitAt)
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        byte[] wire = [0x00, 0x00, 0x00, 0x05, 0x43, 0x21, 0x0A, 0x0B, 0x0C, 0x00, 0x00, 0x00, 0x02, 0x00, 0x01];

        server.Write(wire[..splitAt]);
        // The pause lets the first part reach the client by itself; written back to back, both
        // parts could arrive in one read.
        Frames.For(tcp, TimeSpan.FromMilliseconds(50));
        server.Write(wire[splitAt..]);

        Frames.Until(tcp, () => log.Packets.Count == 2, "both packets");
        Assert.Equal(0x4321, log.Packets[0].Name);
        Assert.Equal([0x0A, 0x0B, 0x0C], log.Packets[0].Body);
        Assert.Equal(1, log.Packets[1].Name);
        tcp.Close();
    }

    /// <summary>
    /// The size is the length minus 2 in unsigned arithmetic, so 0 and 1 wrap to the top of the
    /// 32-bit range. The last row gives 10485760, the smallest size that is refused.
    /// </summary>
    [Theory]
    [InlineData(0u, 4294967294u)]
    [InlineData(1u, 4294967295u)]
    [InlineData(10485762u, 10485760u)]
    public void ALengthFieldOutsideTheLimitEndsTheConnection(uint length, uint size)
    {
        using var lines = new EngineLogCapture();
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        var thread = tcp.ReceiveThread;

        // Only a header is sent, with command 0x2A, which is the 42 in the log line. The client
        // must refuse the packet on its header, without waiting for a body.
        server.Write((byte)(length >> 24), (byte)(length >> 16), (byte)(length >> 8), (byte)length, 0x00, 0x2A);

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Assert.Equal([$"Packet too long CMD:42 Size:{size}"], lines.Matching($"Packet too long CMD:42 Size:{size}"));
        Assert.Empty(log.Packets);
        Assert.Equal(NetTCPStatus.None, tcp.Status);
        Frames.AssertEnds(thread);
    }

    [Fact]
    public void TheLargestBodyIsAccepted()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        // One byte below the smallest refused size. The marker in the last byte shows that the
        // body was read to its end.
        var body = new byte[10485759];
        body[^1] = 0x5A;

        server.WritePacket(3, body);

        Frames.Until(tcp, () => log.Packets.Count == 1, "the largest packet");
        Assert.Equal(10485759, log.Packets[0].Body.Length);
        Assert.Equal(0x5A, log.Packets[0].Body[^1]);
        tcp.Close();
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public void ACommandNumberOutsideSixteenBitsIsRefusedAndNothingIsSent(int command)
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        server.Read(23);

        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => tcp.Send(command, [1]));
        Assert.StartsWith($"Failed to send command '{command}': ", failure.Message);

        // The highest command that fits in sixteen bits still goes out. Its index byte is 0, so
        // the refused send neither wrote a byte nor used up an index.
        tcp.Send(65535, []);
        Assert.Equal([0, 0, 0, 3, 0, 0xFF, 0xFF], server.Read(7));
        Assert.Equal(NetTCPStatus.Connected, tcp.Status);
        Assert.DoesNotContain(log.Events, e => e.Name == NetEvent.CLOSED);
        tcp.Close();
    }

    [Fact]
    public void SendAfterCloseSendsNothingAndRaisesNothing()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        tcp.Close();
        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");

        tcp.Send(5, [1, 2]);
        Frames.For(tcp, TimeSpan.FromMilliseconds(50));

        Assert.Equal(1, log.Count(NetEvent.CLOSED));
        Assert.Equal(23, server.Read(23).Length);
        Assert.True(server.SeesClientClose());
    }

    [Fact]
    public void TraceLinesAreWrittenWhenDebugIsSet()
    {
        using var lines = new EngineLogCapture();
        using var server = new ScriptedServer();
        // Debug is set before Connect, because the first expected line is written when the connect
        // is tried.
        var tcp = new NetTCP { Debug = true };
        var log = new EventLog(tcp);
        tcp.Connect("127.0.0.1", server.Port, 10f);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECTED) == 1, "NET_CONNECTED");
        tcp.Close();

        var target = $"127.0.0.1:{server.Port}";
        // The port in the target picks out this connection's lines. No frame is pumped after
        // Close, so the abort and close lines must be written by the time it returns.
        Assert.Equal(
            [$"TCP Try Connect {target} None", $"TCP connectSuccess {target}", $"TCP Abort {target}", $"TCP Close {target}"],
            lines.Matching("TCP ").Where(l => l.Contains(target, StringComparison.Ordinal)));
    }

    [Fact]
    public void CloseWithoutASocketRaisesNothing()
    {
        var tcp = new NetTCP();
        var log = new EventLog(tcp);

        tcp.Close();
        Frames.For(tcp, TimeSpan.FromMilliseconds(20));

        Assert.Empty(log.Events);
        Assert.False(tcp.Abort());
    }

    [Fact]
    public void AReconnectStartsTheSequenceIndexAtZeroAgain()
    {
        using var first = new ScriptedServer();
        var (tcp, log) = Connections.Open(first.Port);
        tcp.Send(1, []);
        tcp.Send(1, []);
        Assert.Equal(2, tcp.CmdIndex);

        using var second = new ScriptedServer();
        // Connect is called while the first connection is still open. It replaces that connection
        // without raising CLOSED, as the check at the end confirms.
        tcp.Connect("127.0.0.1", second.Port, 10f);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECTED) == 2, "the second NET_CONNECTED");
        tcp.Send(1, []);

        // The 30 bytes are the new connection's 23-byte preamble and one 7-byte empty packet,
        // whose index follows its 4-byte length.
        Assert.Equal(0, second.Read(30)[23 + 4]);
        Assert.DoesNotContain(log.Events, e => e.Name == NetEvent.CLOSED);
        tcp.Close();
    }
}
