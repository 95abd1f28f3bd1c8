/*
 * Runs Lua scripts that talk to a real GameServer through NetManager, using the demo's own command
 * tables. The constructor starts the server and loads those tables into the Lua global 'Cmds'. A
 * script registers the schemas, sets its listeners and connects; the test steps the engine until a
 * Lua global shows the end, then compares the results.
 */
using DemoServer;
using Kiln.Net;

namespace Kiln.Tests.Net.Manager;

/// <summary>Scripts against the demo server. The tests stay synchronous: the engine world owns the thread's context.</summary>
public sealed class NetManagerScriptTests : NetManagerTest
{
    private readonly GameServer server = new(0);

    public NetManagerScriptTests()
    {
        server.Start();
        // The source runs inside a function so that the value it returns can be assigned to
        // 'Cmds'.
        Lua.DoString("Cmds = (function() " + DemoSchema.Source + " end)()");
    }

    public override void Dispose()
    {
        base.Dispose();
        // Blocks until the server has stopped, since Dispose can't await; the engine side goes
        // first.
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// Each message is sent from the listener of the one before: connected, login, echo, chat. The
    /// chat line can therefore appear only after the whole chain has worked.
    /// </summary>
    [Fact]
    public void AScriptLogsInEchoesAndChatsThroughTheDeclaredCommands()
    {
        Lua.DoString($$"""
            local C = Cmds.CMD
            NM.RegisterCSCMD(Cmds.CS)
            NM.RegisterSCCMD(Cmds.SC)
            got = {}
            id = NM.CreateTCP()
            NM.AddTCPListener(id, Kiln.Net.NetEvent.CONNECTED, function() NM.Send(id, C.LOGIN, { name = 'ann' }) end)
            NM.AddCMDListener(C.LOGIN_OK, function()
                local body = NM.LastRecvCMDBody
                got.id, got.name = body.id, body.name
                NM.Send(id, C.ECHO, { text = 'echo ✓' })
            end)
            NM.AddCMDListener(C.ECHO, function()
                got.echo = NM.LastRecvCMDBody.text
                NM.Send(id, C.CHAT, { text = 'hello' })
            end)
            NM.AddCMDListener(C.CHAT_MESSAGE, function()
                local body = NM.LastRecvCMDBody
                got.chat = body.name .. ': ' .. body.text
                got.last = NM.LastRecvCMDName
            end)
            NM.Connect(id, '127.0.0.1', {{server.Port}}, 100)
            """);

        StepUntil(() => Lua.GetGlobal("got") is Kiln.Engine.Lua.LuaTable got && got["chat"] is not null, "the chat line");

        Lua.DoString("result = got.name .. '|' .. got.echo .. '|' .. got.chat .. '|' .. got.last .. '|' .. math.type(got.id)");
        // The check mark shows that text beyond ASCII survives the trip both ways, and 'integer'
        // that the id reaches Lua as an integer and not as a float.
        Assert.Equal("ann|echo ✓|ann: hello|3002|integer", Global("result"));
    }

    /// <summary>
    /// Reads the Lua globals of the running script. 'nextSeq' is nil in the login test and then
    /// shows as 'no'; an id whose connection has been removed shows as 'gone'.
    /// </summary>
    protected override string Progress()
    {
        var tcp = Global("id") is { } id ? Kiln.Net.NetManager.GetTCP(Convert.ToInt32(id, System.Globalization.CultureInfo.InvariantCulture)) : null;
        return $"{Global("nextSeq") ?? "no"} packets, connection {(tcp == null ? "gone" : tcp.Status.ToString())}";
    }

    /// <summary>
    /// 'nextSeq' goes up with each packet whether or not its 'seq' matches, so one lost packet
    /// would make those after it count as wrong too.
    /// </summary>
    [Fact]
    public void AMillionServerPacketsReachALuaListenerInOrder()
    {
        const int count = 1_000_000;
        Lua.DoString($$"""
            local C = Cmds.CMD
            NM.RegisterCSCMD(Cmds.CS)
            NM.RegisterSCCMD(Cmds.SC)
            nextSeq, wrong = 0, 0
            id = NM.CreateTCP()
            NM.AddTCPListener(id, Kiln.Net.NetEvent.CONNECTED, function()
                NM.Send(id, C.BURST, { count = {{count}}, seed = 7, largest = 256 })
            end)
            NM.AddCMDListener(C.BURST_PACKET, function()
                if NM.LastRecvCMDBody.seq ~= nextSeq then wrong = wrong + 1 end
                nextSeq = nextSeq + 1
            end)
            NM.Connect(id, '127.0.0.1', {{server.Port}}, 100)
            """);

        StepUntil(() => (double)Global("nextSeq")! >= count, "a million packets");

        // The wait ends at count or more, so this equality is what catches surplus packets.
        Assert.Equal((double)count, Global("nextSeq"));
        Assert.Equal(0.0, Global("wrong"));
    }
}
