/*
 * Runs NetTCP against a real demo server over a loopback connection, from login and chat to a
 * burst of a million packets. Each test gets its own server, started before it and disposed after
 * it. Connections.Open returns a connected client, and Frames.Until must then keep stepping that
 * client, since its events are waited for by calling LocalUpdate on the test thread.
 */
using DemoServer;
using Kiln.Net;
using Kiln.Util;

namespace Kiln.Tests.Net.Tcp;

public sealed class NetTCPDemoServerTests : IAsyncLifetime
{
    /// <summary>
    /// Port 0 lets the system choose a free port; the tests read the actual one from server.Port.
    /// </summary>
    private readonly GameServer server = new(0);

    public Task InitializeAsync()
    {
        server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public void AMillionServerPacketsOfMixedSizesArriveInOrderOnceEach()
    {
        const int count = 1_000_000;
        const int seed = 12345;
        const int largest = 1024;
        var (tcp, _) = Connections.Open(server.Port);
        var next = 0;
        var wrong = 0;
        tcp.Dispatcher.AddListener(NetEvent.RECV_PACKET, (_, arg) =>
        {
            var packet = (NetPacket)arg!;
            // The body must match the one generated for index next, so a lost, repeated or swapped
            // packet shows up as a mismatch. After the burst only the echo is expected.
            var expected = next < count
                ? packet.Name == DemoCommand.BurstPacket && BurstBody.Matches(packet.Body, seed, next, largest)
                : packet.Name == DemoCommand.Echo;
            if (!expected)
            {
                // Mismatches are counted instead of asserted here, so the burst runs on and a
                // time-out can report how many were wrong.
                wrong++;
            }

            next++;
        });

        tcp.Send(DemoCommand.Burst, Body(ms =>
        {
            ByteUtil.WriteInt32(ms, count);
            ByteUtil.WriteInt32(ms, seed);
            ByteUtil.WriteInt32(ms, largest);
        }));
        Frames.Until(tcp, () => next >= count, "a million packets", () => $"{next} arrived, {wrong} wrong, {tcp.QueuedBytes} bytes queued");
        // TCP keeps order, so the echo arrives behind everything the burst produced. A surplus
        // burst packet would come first and be counted as wrong.
        tcp.Send(DemoCommand.Echo, [1]);
        Frames.Until(tcp, () => next > count, "the echo after the burst");

        Assert.Equal(0, wrong);
        Assert.Equal(count + 1, next);
        tcp.Close();
    }

    [Fact]
    public void TwoPlayersLogInChatAndSeeEachOthersMoves()
    {
        var (ann, annLog) = Connections.Open(server.Port);
        var (bob, bobLog) = Connections.Open(server.Port);
        ann.Send(DemoCommand.Login, Body(ms => ByteUtil.WriteString(ms, "ann")));
        bob.Send(DemoCommand.Login, Body(ms => ByteUtil.WriteString(ms, "bob")));
        // Both logins are awaited before anything else is sent, because the server closes a client
        // that chats without one.
        Frames.Until(ann, () => annLog.Packets.Count == 1, "ann's login");
        Frames.Until(bob, () => bobLog.Packets.Count == 1, "bob's login");
        var annId = ByteUtil.ReadInt32(Reader(annLog.Packets[0]));

        ann.Send(DemoCommand.Move, Body(ms =>
        {
            ByteUtil.WriteFloat32(ms, 3.25f);
            ByteUtil.WriteFloat32(ms, -1f);
        }));
        bob.Send(DemoCommand.Chat, Body(ms => ByteUtil.WriteString(ms, "hello 你好")));
        // Bob's three packets are his login reply, ann's position and his own chat line, which the
        // server sends back to its author. Ann has two: her login reply and that line.
        Frames.Until(bob, () => bobLog.Packets.Count == 3, "the position and the chat line at bob");
        Frames.Until(ann, () => annLog.Packets.Count == 2, "the chat line at ann");

        var position = bobLog.Packets.Single(p => p.Name == DemoCommand.Position);
        var reader = Reader(position);
        Assert.Equal(annId, ByteUtil.ReadInt32(reader));
        Assert.Equal(3.25f, ByteUtil.ReadFloat32(reader));
        Assert.Equal(-1f, ByteUtil.ReadFloat32(reader));
        var chat = Reader(annLog.Packets[1]);
        Assert.Equal(DemoCommand.ChatMessage, annLog.Packets[1].Name);
        // Reads past the leading integer to reach the name and the text.
        ByteUtil.ReadInt32(chat);
        Assert.Equal("bob", ByteUtil.ReadString(chat));
        Assert.Equal("hello 你好", ByteUtil.ReadString(chat));
        ann.Close();
        bob.Close();
    }

    [Fact]
    public void TheServerClosesAClientThatSkipsTheLogin()
    {
        var (tcp, log) = Connections.Open(server.Port);

        tcp.Send(DemoCommand.Chat, Body(ms => ByteUtil.WriteString(ms, "anyone?")));

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Assert.Empty(log.Packets);
    }

    private static byte[] Body(Action<MemoryStream> write)
    {
        using var ms = new MemoryStream();
        write(ms);
        return ms.ToArray();
    }

    /// <summary>
    /// The stream is read-only but exposes its buffer, so GetBuffer works on it.
    /// </summary>
    private static MemoryStream Reader(NetPacket packet) => new(packet.Body, 0, packet.Body.Length, false, true);
}
