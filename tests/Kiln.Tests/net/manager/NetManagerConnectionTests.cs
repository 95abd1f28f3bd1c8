/*
 * Checks the life of a connection in NetManager and the exact bytes that Send writes. Open creates
 * a TCP id, connects it to a ScriptedServer and steps the engine until it is connected. Lua
 * functions or C# counters then record which events arrive.
 */
using Kiln.Event;
using Kiln.Lua;
using Kiln.Net;
using Kiln.Tests.Net.Tcp;

namespace Kiln.Tests.Net.Manager;

public sealed class NetManagerConnectionTests : NetManagerTest
{
    private readonly ScriptedServer server = new();

    public override void Dispose()
    {
        // The engine side is torn down before the server it is connected to.
        base.Dispose();
        server.Dispose();
    }

    [Fact]
    public void CloseDeliversNetClosedInALaterFrameWhileDeleteTellsNobody()
    {
        var closed = Function("function() closed = (closed or 0) + 1 end");
        var kept = Open();
        NetManager.AddTCPListener(kept, NetEvent.CLOSED, closed);
        NetManager.Close(kept);
        StepUntil(() => Global("closed") is not null, "NET_CLOSED");

        var deleted = Open();
        // Adds 100 rather than 1, so a call from the deleted connection would stand out in the
        // total.
        NetManager.AddTCPListener(deleted, NetEvent.CLOSED, Function("function() closed = closed + 100 end"));
        NetManager.DeleteTCP(deleted);
        Step(Frame);
        Step(Frame);

        Assert.Equal(1.0, Global("closed"));
        // Closing keeps the id registered; deleting removes it.
        Assert.True(NetManager.HasTCP(kept));
        Assert.False(NetManager.HasTCP(deleted));
    }

    [Fact]
    public void AnIdNeverReturnedIsUnknownToEveryOperation()
    {
        Assert.False(NetManager.HasTCP(-5));
        // Deleting an unknown id does nothing, whereas asking about it or sending on it throws.
        NetManager.DeleteTCP(-5);

        var failure = Assert.Throws<ArgumentException>(() => NetManager.IsConnected(-5));
        Assert.Equal("Failed to find connection '-5': it is not registered.", failure.Message);
        Assert.Throws<ArgumentException>(() => NetManager.Send(-5, 1, null));
    }

    [Fact]
    public void SendWritesTheEncodedBodyOrNothingWhenTheMessageDoesNotFit()
    {
        var id = Open();
        var sent = 0;
        EventManager.Add(NetEvent.SEND_CMD, () => sent++);
        Lua.DoString("NM.RegisterCSCMD({ [1001] = { { 'name', 10 }, { 'level', 2 } } })");

        // Three ways to fail before anything is written: the field 'level' is missing, 65536
        // doesn't fit in 16 bits, and a command with a schema gets no body. SEND_CMD must not fire
        // for them.
        Assert.Throws<LuaProtoException>(() => NetManager.Send(id, 1001, Table("{ name = 'ann' }")));
        Assert.Throws<ArgumentOutOfRangeException>(() => NetManager.Send(id, 65536, null));
        Assert.Throws<LuaProtoException>(() => NetManager.Send(id, 1001, null));
        Assert.Equal(0, sent);

        NetManager.Send(id, 1001, Table("{ name = 'ann', level = 3 }"));
        NetManager.Send(id, 4242, null);

        Assert.Equal(2, sent);
        server.Read(NetTCP.FIRST_BYTES.Length);
        // The length counts what follows it. The first packet has 1 + 2 + 6 = 9: a byte 00, the
        // command 03E9 (1001), then 'ann' behind its two-byte length and the level 03. Command
        // 4242 has no schema and no body, so its length is 3. The two packets take 13 and 7 bytes,
        // and a refused message would have shifted them.
        Assert.Equal("00000009" + "00" + "03E9" + "0003616E6E03" + "00000003" + "01" + "1092", Convert.ToHexString(server.Read(13 + 7)));
    }

    private int Open()
    {
        var id = NetManager.CreateTCP();
        NetManager.Connect(id, "127.0.0.1", server.Port, 100f);
        StepUntil(() => NetManager.IsConnected(id), "the connection");
        return id;
    }
}
