/*
 * Checks how NetManager takes packets apart, decodes them by the registered schema and passes them
 * to listeners, along with the statistics and trace lines this produces. The constructor connects
 * to a ScriptedServer and registers commands 7 (a number 'n') and 8 (a string 's'). The Lua
 * function 'note' adds 'command:n' to the table 'seen', which Seen joins with spaces. Tests write
 * packets on the server, step the engine and then compare 'seen', the counters or the log.
 */
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Net;
using Kiln.Tests.Net.Tcp;

namespace Kiln.Tests.Net.Manager;

/// <summary>Packets from a server the test writes byte by byte, through the manager to Lua and C# listeners.</summary>
public sealed class NetManagerPacketTests : NetManagerTest
{
    private readonly ScriptedServer server = new();
    private readonly int id;

    public NetManagerPacketTests()
    {
        id = NetManager.CreateTCP();
        NetManager.Connect(id, "127.0.0.1", server.Port, 100f);
        // The opening bytes are taken off the stream first, so that they don't mix with later
        // reads.
        server.Read(NetTCP.FIRST_BYTES.Length);
        StepUntil(() => NetManager.IsConnected(id), "the connection");
        Lua.DoString("""
            NM.RegisterSCCMD({ [7] = { { 'n', 5 } }, [8] = { { 's', 10 } } })
            seen = {}
            function note() seen[#seen + 1] = NM.LastRecvCMDName .. ':' .. tostring(NM.LastRecvCMDBody.n) end
            """);
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// Of five packets two fail to decode: one byte is too short for the string's UInt16 length,
    /// and two bytes are too short for an Int32. The fourth decodes to an empty string, but its
    /// listener throws. The two numbers around them must still arrive, in order.
    /// </summary>
    [Fact]
    public void AThrowingListenerOrABodyThatFailsToDecodeLosesOnlyItsPacketAndTheRestArriveInOrderThatFrame()
    {
        NetManager.AddCMDListener(7, Function("note"));
        NetManager.AddCMDListener(8, Function("function() error('boom') end"));
        var announced = 0;
        EventManager.Add(NetEvent.RECV_CMD, () => announced++);

        server.WritePacket(7, Int32(1));
        server.WritePacket(8, [0x00]);
        server.WritePacket(7, [0x00, 0x01]);
        server.WritePacket(8, [0x00, 0x00]);
        server.WritePacket(7, Int32(3));
        var tcp = NetManager.GetTCP(id)!;
        // The body sizes add up to 13 and each packet takes 6 more bytes, so 43 in all. Waiting
        // for all of them first lets a single Step prove that one frame handles the five.
        WaitForQueued(tcp, 4 + 1 + 2 + 2 + 4 + (5 * 6));
        Step();

        Assert.Equal("7:1 7:3", Seen());
        // Both 7s and the 8 whose listener throws are announced; a body that fails to decode is
        // not.
        Assert.Equal(3, announced);
        Assert.Equal(
            [
                "Failed to handle packet '8': Failed to read 'UInt16': 2 bytes needed, 1 left.",
                "Failed to handle packet '7': Failed to read 'Int32': 4 bytes needed, 2 left.",
            ],
            Logs.Messages(LogType.Error).Where(m => !m.Contains("boom", StringComparison.Ordinal)).ToList());
        Assert.Single(Logs.Messages(LogType.Error), m => m.StartsWith("Failed to handle packet '8':", StringComparison.Ordinal) && m.Contains("boom", StringComparison.Ordinal));
        Assert.True(NetManager.IsConnected(id));
    }

    /// <summary>
    /// Each packet must get a table of its own. If one table were reused, all three kept entries
    /// would show 3.
    /// </summary>
    [Fact]
    public void ABodyAScriptKeepsStaysItsOwnAfterLaterPacketsAndTheManagerHoldsOnlyTheLast()
    {
        Lua.DoString("kept = {} NM.AddCMDListener(7, function() kept[#kept + 1] = NM.LastRecvCMDBody end)");

        server.WritePacket(7, Int32(1));
        server.WritePacket(7, Int32(2));
        server.WritePacket(7, Int32(3));
        // The packets may be spread over several frames, so the count is read back from Lua after
        // each step.
        StepUntil(() =>
        {
            Lua.DoString("kept_count = #kept");
            return (double)Global("kept_count")! == 3;
        }, "the packets");

        Lua.DoString("joined = kept[1].n .. ',' .. kept[2].n .. ',' .. kept[3].n .. ':' .. tostring(kept[3] == NM.LastRecvCMDBody)");
        Assert.Equal("1,2,3:true", Global("joined"));
    }

    [Fact]
    public void ACommandWithoutASchemaIsAnnouncedWithAnEmptyBody()
    {
        // Without a schema the three bytes are not decoded, and the listener finds an empty table
        // rather than nil.
        Lua.DoString("NM.AddCMDListener(99, function() empty = table_count(NM.LastRecvCMDBody) end)");

        server.WritePacket(99, [1, 2, 3]);
        StepUntil(() => Global("empty") is not null, "the listener");

        Assert.Equal(0.0, Global("empty"));
        Assert.Equal(99, NetManager.LastRecvCMDName);
    }

    [Fact]
    public void RemovingAListenerWithTheSameLuaFunctionStopsIt()
    {
        // Two adds and one remove must leave one listener, so 'note' runs once for the packet.
        // This also needs the function passed to the remove to be matched with the one added
        // earlier.
        Lua.DoString("NM.AddCMDListener(7, note) NM.AddCMDListener(7, note) NM.RemoveCMDListener(7, note)");

        server.WritePacket(7, Int32(5));
        StepUntil(() => Seen().Length > 0, "the packet");
        Step();

        Assert.Equal("7:5", Seen());
    }

    [Fact]
    public void StatisticsCountEachCommandInOrderOfFirstArrival()
    {
        var received = 0;
        EventManager.Add(NetEvent.RECV_CMD, () => received++);
        // Ending statistics that were not begun must print nothing; this call and the repeated
        // EndStat below would otherwise push the line count past 3.
        NetManager.EndStat();
        NetManager.BeginStat();
        server.WritePacket(7, Int32(1));
        server.WritePacket(3, []);
        server.WritePacket(7, Int32(2));
        StepUntil(() => received == 3, "three packets");

        NetManager.EndStat();
        NetManager.EndStat();

        var lines = Logs.Messages(LogType.Info).Where(l => l.Contains("CMD:", StringComparison.Ordinal) || l.Contains("StatUseTime:", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, lines.Count);
        // Command 7 comes before 3 because it arrived first, not because of its number. A line
        // with the time used closes the list.
        Assert.EndsWith(" CMD:7 Sum:2", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" CMD:3 Sum:1", lines[1], StringComparison.Ordinal);
        Assert.Matches(@" StatUseTime:[0-9.E-]+$", lines[2]);
    }

    [Fact]
    public void TraceLinesFollowTheSwitchAndLeaveIgnoredCommandsOut()
    {
        NetManager.debug = true;
        // Ignoring 7 silences it in both directions, so of two packets received and two sent, one
        // line each remains.
        Lua.DoString("NM.IgnoreDebug({ 7 })");
        server.WritePacket(7, Int32(1));
        server.WritePacket(8, [0, 1, 0x41]);
        StepUntil(() => NetManager.LastRecvCMDName == 8, "both packets");
        NetManager.Send(id, 7, null);
        NetManager.Send(id, 9, null);

        var traced = Logs.Messages(LogType.Info).Where(l => l.Contains("Packet:", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, traced.Count);
        Assert.Matches(@"^<color=#00FF00FF>\[D\]Time:[0-9.]+ OnRecvPacket:8, Length:3</color>$", traced[0]);
        Assert.Matches(@"^<color=#FFEB04FF>\[D\]Time:[0-9.]+ OnSendPacket:9</color>$", traced[1]);
    }

    private string Seen()
    {
        Lua.DoString("shown = table.concat(seen, ' ')");
        return (string)Global("shown")!;
    }

    /// <summary>
    /// Doesn't step the engine while waiting, because a step would already handle the packets that
    /// have arrived and spread them over frames.
    /// </summary>
    private void WaitForQueued(NetTCP tcp, long bytes)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (tcp.QueuedBytes < bytes)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), "the packets did not arrive");
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The wire format is big-endian: 1 becomes 00 00 00 01.
    /// </summary>
    private static byte[] Int32(int value)
    {
        var bytes = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        return bytes;
    }
}
