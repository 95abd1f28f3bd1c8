using BenchmarkDotNet.Attributes;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;
using Kiln.Event;
using Kiln.Net;

namespace Kiln.Bench.Net;

/// <summary>
/// Server packets of 64-byte bodies through a loopback socket into the network manager, frame after frame
/// on a headless world: each decoded by its schema into a new Lua table for a Lua listener that reads it,
/// beside the same packets handed to a C# listener on a bare connection (the baseline). One operation is
/// one packet.
/// </summary>
[MemoryDiagnoser]
public class LuaReceiveBench
{
    private const int PacketsPerBurst = 100_000;
    private const float Frame = 1f / 60f;

    // Eight Int32 and four Int64: the 64 filler bytes of every blaster packet.
    private const string Script = """
        NM = Kiln.Net.NetManager
        local layout = {}
        for i = 1, 8 do layout[#layout + 1] = { 'a' .. i, 5 } end
        for i = 1, 4 do layout[#layout + 1] = { 'b' .. i, 8 } end
        local declaration = {}
        for cmd = 0, 999 do declaration[cmd] = layout end
        NM.RegisterSCCMD(declaration)
        count, sum = 0, 0
        local function listener()
            local body = NM.LastRecvCMDBody
            count = count + 1
            sum = sum + body.a1 + body.b4
        end
        for cmd = 0, 999 do NM.AddCMDListener(cmd, listener) end
        """;

    private PacketBlaster blaster = null!;
    private HeadlessHost host = null!;
    private LuaServer lua = null!;
    private NetTCP bare = null!;
    private int id;
    private long bareReceived;
    private long luaTarget;

    [GlobalSetup]
    public void Setup()
    {
        blaster = new PacketBlaster(PacketsPerBurst);
        host = new HeadlessHost();
        var boot = new GameObject("boot");
        boot.AddComponent<EventManager>();
        boot.AddComponent<NetManager>();
        lua = new LuaServer();
        lua.Init([Kiln.LuaBindings.Module], null);
        while (!lua.IsReady)
        {
            lua.Tick();
        }

        NetManager.ScriptServer = lua;
        lua.DoString(Script);
        id = NetManager.CreateTCP();
        NetManager.Connect(id, "127.0.0.1", blaster.Port, 100f);
        // A connection attempt that failed (a loaded machine, a slow accept) is made again instead of waited out.
        StepUntil(() =>
        {
            if (!NetManager.IsConnected(id) && !NetManager.IsConnecting(id))
            {
                NetManager.ReConnect(id);
            }

            return NetManager.IsConnected(id);
        }, "the manager's connection");

        bare = new NetTCP();
        bare.Dispatcher.AddListener(NetEvent.RECV_PACKET, (_, arg) => bareReceived += ((NetPacket)arg!).Body.Length > 0 ? 1 : 0);
        bare.Connect("127.0.0.1", blaster.Port, 100f);
        StepUntil(() =>
        {
            bare.LocalUpdate();
            if (bare.Status is not (NetTCPStatus.Connecting or NetTCPStatus.Connected))
            {
                bare.Connect();
            }

            return bare.Status == NetTCPStatus.Connected;
        }, "the bare connection");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        bare.Close();
        host.Dispose();
        lua.Dispose();
        blaster.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PacketsPerBurst)]
    public long CSharpListener()
    {
        var target = bareReceived + PacketsPerBurst;
        bare.Send(1, []);
        while (bareReceived < target)
        {
            bare.LocalUpdate();
        }

        return bareReceived;
    }

    [Benchmark(OperationsPerInvoke = PacketsPerBurst)]
    public long LuaListener()
    {
        luaTarget += PacketsPerBurst;
        NetManager.Send(id, 1, null);
        // Reading the count boxes it; the frames run microseconds apart, so it is read every 64th frame only, which
        // keeps the benchmark's own allocation out of the per-packet figure.
        var frames = 0;
        StepUntil(() => ++frames % 64 == 0 && (double)lua.GetGlobal("count")! >= luaTarget, "the burst");
        return luaTarget;
    }

    private void StepUntil(Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"Failed to wait for '{what}': it did not come within 60 s.");
            }

            host.Step(Frame);
        }
    }
}
