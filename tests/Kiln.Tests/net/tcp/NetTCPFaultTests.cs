/*
 * Drives a real NetTCP client over the loopback through the ways a connection can fail or end: a
 * peer that closes, a refused port, a stalled connect, a receive time-out, a throwing listener, a
 * full queue and a plain Close. ScriptedServer or StalledListener plays the far end, while an
 * event log records what the client raises. The client's receive thread fills a queue, and the
 * test thread drains it by pumping frames, so a test decides when listeners run. Tests that check
 * the thread's end take ReceiveThread while connected and examine it after the close.
 */
using System.Net;
using System.Net.Sockets;
using Kiln.Engine.Platform;
using Kiln.Net;
using Kiln.Tests.Support;

namespace Kiln.Tests.Net.Tcp;

public class NetTCPFaultTests
{
    [Fact]
    public void AServerThatDiesInsideAPacketClosesTheConnectionAfterTheWholePacketsBeforeIt()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        var thread = tcp.ReceiveThread;

        server.WritePacket(11, [1]);
        // The length 0x66 is 102, two command bytes plus a 100-byte body, but only four body bytes
        // follow. Command 12 therefore stays incomplete when the peer closes and must not show up
        // among the packets.
        server.Write(0x00, 0x00, 0x00, 0x66, 0x00, 0x0C, 1, 2, 3, 4);
        server.ClosePeer();

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Assert.Equal([11], log.Packets.Select(p => p.Name));
        Assert.Equal([NetEvent.CONNECTED, NetEvent.RECV_PACKET, NetEvent.CLOSED], log.Events.Select(e => e.Name));
        Assert.Equal(NetTCPStatus.None, tcp.Status);
        Frames.AssertEnds(thread);
    }

    [Fact]
    public void PacketsSentJustBeforeTheServerClosesAreAllDelivered()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        server.Read(23); // unread bytes would turn the server's close into a reset, which discards data in flight

        for (var i = 0; i < 50; i++)
        {
            server.WritePacket(i, [(byte)i]);
        }

        server.ClosePeer();
        // No frame runs during this sleep, so the packets and the close can all reach the client
        // before the first pump. The close must then still be reported after the 50 queued
        // packets.
        Thread.Sleep(200);

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Assert.Equal(Enumerable.Range(0, 50), log.Packets.Select(p => p.Name));
        Assert.Equal(NetEvent.CLOSED, log.Events[^1].Name);
    }

    [Fact]
    public void APortWithNothingListeningFailsOnceAndCloseThenReportsTheHeldSocket()
    {
        var port = FreePort();
        var tcp = new NetTCP();
        var log = new EventLog(tcp);

        tcp.Connect("127.0.0.1", port, 10f);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECT_FAILURE) == 1, "NET_CONNECT_FAILURE");
        // Pumping on after the failure gives a second CONNECT_FAILURE the chance to appear, which
        // the check for a single event would catch.
        Frames.For(tcp, TimeSpan.FromMilliseconds(100));

        Assert.Equal(NetTCPStatus.Error, tcp.Status);
        Assert.Equal([NetEvent.CONNECT_FAILURE], log.NamesOfLife);
        Assert.Equal(tcp.Id, log.Events[0].Arg);

        // A refused connect leaves the status at Error, and it takes this Close to raise CLOSED
        // and bring the status back to None. A timed-out connect differs: it ends at None without
        // a Close.
        tcp.Close();
        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Assert.Equal(NetTCPStatus.None, tcp.Status);
    }

    [Fact]
    public void AConnectThatNeverCompletesTimesOutExactlyOnceWhenTheEngineClockPassesItsTimeOut()
    {
        using var host = new HeadlessHost();
        using var stalled = new StalledListener();
        var tcp = new NetTCP();
        var log = new EventLog(tcp);

        tcp.Connect("127.0.0.1", stalled.Port, 0.3f);
        // Real time passes here while the engine clock stands still, so a time-out measured on the
        // system clock would show up early.
        Frames.For(tcp, TimeSpan.FromMilliseconds(200));
        // The engine clock stands at 0.29 against a limit of 0.3, so the connect is still pending.
        // The later step of 0.02 brings it to 0.31 and over the limit.
        host.Platform.ManualClock.Advance(0.29);
        tcp.LocalUpdate();
        Assert.Empty(log.NamesOfLife);
        Assert.Equal(NetTCPStatus.Connecting, tcp.Status);

        host.Platform.ManualClock.Advance(0.02);
        tcp.LocalUpdate();
        // A long further advance, with more frames, would bring out a time-out that is reported
        // again after the first.
        host.Platform.ManualClock.Advance(5);
        Frames.For(tcp, TimeSpan.FromMilliseconds(300));

        Assert.Equal([NetEvent.CONNECT_FAILURE], log.NamesOfLife);
        Assert.Equal(NetTCPStatus.None, tcp.Status);
        Assert.Null(tcp.ReceiveThread);
    }

    [Fact]
    public void SendWhileConnectingClosesTheConnection()
    {
        using var stalled = new StalledListener();
        var tcp = new NetTCP();
        var log = new EventLog(tcp);
        tcp.Connect("127.0.0.1", stalled.Port, 5f);

        tcp.Send(1, [1]);

        // The status is read before any frame is pumped, so Send itself must have dropped the
        // connection by the time it returns.
        Assert.Equal(NetTCPStatus.None, tcp.Status);
        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED");
        Frames.For(tcp, TimeSpan.FromMilliseconds(100));
        Assert.Equal([NetEvent.CLOSED], log.NamesOfLife);
    }

    [Fact]
    public void AReceiveTimeOutClosesTheConnection()
    {
        using var server = new ScriptedServer();
        var tcp = new NetTCP();
        var log = new EventLog(tcp);
        tcp.Connect("127.0.0.1", server.Port, 10f);
        // The server never writes, so the receive time-out is the one thing that can end this
        // connection. It is set after Connect has been called but before CONNECTED has been seen.
        tcp.SetTimeout(1000, 200);
        Frames.Until(tcp, () => log.Count(NetEvent.CONNECTED) == 1, "NET_CONNECTED");
        var thread = tcp.ReceiveThread;

        Frames.Until(tcp, () => log.Count(NetEvent.CLOSED) == 1, "NET_CLOSED after the receive time-out");

        Assert.Equal([NetEvent.CONNECTED, NetEvent.CLOSED], log.NamesOfLife);
        Frames.AssertEnds(thread);
    }

    [Fact]
    public void AThrowingListenerLosesOnlyItsPacketAndTheRestArriveInTheSameFrame()
    {
        using var lines = new EngineLogCapture();
        using var server = new ScriptedServer();
        var (tcp, _) = Connections.Open(server.Port);
        var handled = new List<int>();
        tcp.Dispatcher.AddListener(NetEvent.RECV_PACKET, (_, arg) =>
        {
            var packet = (NetPacket)arg!;
            if (packet.Name == 40402)
            {
                throw new InvalidOperationException("bad body");
            }

            handled.Add(packet.Name);
        });

        foreach (var command in new[] { 1, 40402, 3, 4, 5 })
        {
            server.WritePacket(command, [9]);
        }

        var deadline = DateTime.UtcNow + Frames.Patience;
        // Each packet takes 7 bytes, a 6-byte header and one body byte, so 35 queued bytes mean
        // that all five have arrived. Waiting without a pump leaves them for the single
        // LocalUpdate below, which proves that the throw does not delay the rest to a later frame.
        while (tcp.QueuedBytes < 5 * 7 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
        }

        tcp.LocalUpdate();

        Assert.Equal([1, 3, 4, 5], handled);
        Assert.Equal(["Failed to handle packet '40402': bad body."], lines.Matching("Failed to handle packet '40402'"));
        Assert.Equal(NetTCPStatus.Connected, tcp.Status);
        tcp.Close();
    }

    [Fact]
    public void AFullQueueStopsTheReceiveThreadUntilDrainedAndLosesNothing()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        tcp.MaxQueuedBytes = 16 * 1024;
        const int count = 2000;
        server.Peer.SendBufferSize = 32 * 1024;
        // The writes block once the socket buffers are full, so they need a task of their own; on
        // the test thread they would keep the queue from ever being drained.
        var writing = Task.Run(() =>
        {
            for (var i = 0; i < count; i++)
            {
                server.WritePacket(i % 60000, new byte[1000]);
            }
        });

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(1);
        long most = 0;
        // Nothing is pumped during this second, so the queue can only grow until the receive
        // thread stops.
        while (DateTime.UtcNow < deadline)
        {
            most = Math.Max(most, tcp.QueuedBytes);
            Thread.Sleep(5);
        }

        // The limit may be passed by at most one packet of 1006 bytes, header included. Sixteen
        // packets make 16096 bytes, still below 16384, and the seventeenth brings the queue to
        // 17102.
        Assert.InRange(most, 16 * 1024, (16 * 1024) + 1006);
        Assert.False(writing.IsCompleted, "the server's writes should be held back by the stopped reader");
        Frames.Until(tcp, () => log.Packets.Count == count, "every packet");
        Assert.Equal(Enumerable.Range(0, count), log.Packets.Select(p => p.Name));
        Assert.True(SpinWait.SpinUntil(() => writing.IsCompletedSuccessfully, Frames.Patience));
        tcp.Close();
    }

    [Fact]
    public void CloseEndsTheReceiveThreadAndReportsOnce()
    {
        using var server = new ScriptedServer();
        var (tcp, log) = Connections.Open(server.Port);
        var thread = tcp.ReceiveThread;

        tcp.Close();
        // The second Close finds nothing left to close and must not raise another CLOSED.
        tcp.Close();
        Frames.For(tcp, TimeSpan.FromMilliseconds(50));

        Assert.Equal([NetEvent.CONNECTED, NetEvent.CLOSED], log.NamesOfLife);
        Frames.AssertEnds(thread);
        Assert.True(server.SeesClientClose());
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe never listens and is
    /// disposed on return, so a connect to that port is refused.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        probe.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.LocalEndPoint!).Port;
    }
}
