using Kiln.Engine.Lua;
using Kiln.Event;
using Kiln.Lua;
using Kiln.Util;

namespace Kiln.Net;

public sealed partial class NetManager
{
    private int lastRecvCMDName;
    private LuaTable? lastRecvCMDBody;

    // The one reference every received body is held by in turn, so that a packet needs no reference of its own.
    private LuaTable? bodySlot;

    /// <summary>The command number of the packet received last.</summary>
    public static int LastRecvCMDName => Live.lastRecvCMDName;

    /// <summary>The decoded body of the packet received last; replaced by the next packet.</summary>
    public static LuaTable? LastRecvCMDBody => Live.lastRecvCMDBody;

    public static void RegisterCSCMD(LuaTable table) => Live.protoValue.RegisterCSCMD(table);

    public static void RegisterSCCMD(LuaTable table) => Live.protoValue.RegisterSCCMD(table);

    /// <summary>
    /// Encodes <paramref name="table"/> with the command's schema and sends it on connection <paramref name="id"/>;
    /// a command without a schema goes out with an empty body. An encoding error sends nothing.
    /// </summary>
    public static void Send(int id, int name, LuaTable? table)
    {
        if ((uint)name > LuaProto.MaxCommand)
        {
            throw new ArgumentOutOfRangeException(nameof(name), $"Failed to send command '{name}': a command number is 0 to {LuaProto.MaxCommand}.");
        }

        var manager = Live;
        var tcp = Require(id);
        var body = Encode(manager.protoValue, name, table);
        tcp.Send(name, body);
        if (Traced(name))
        {
            DebugUtil.CLogFormatY("OnSendPacket:{0}", name);
        }

        EventManager.Dispatch(NetEvent.SEND_CMD, null);
    }

    public static void AddCMDListener(int cmd, LuaFunction action) => Live.CmdListeners.Add(cmd, action);

    public static void RemoveCMDListener(int cmd, LuaFunction action) => Live.CmdListeners.Remove(cmd, action);

    [LuaHidden]
    public static void AddCMDListener(int cmd, Action action) => Live.cmdED.AddListener(cmd, action);

    [LuaHidden]
    public static void RemoveCMDListener(int cmd, Action action) => Live.cmdED.RemoveListener(cmd, action);

    /// <summary>Leaves the given command numbers (a sequence) out of the send and receive trace lines.</summary>
    public static void IgnoreDebug(LuaTable cmds)
    {
        ArgumentNullException.ThrowIfNull(cmds);
        var count = cmds.Length;
        for (var i = 1; i <= count; i++)
        {
            igonreDebug.Add((int)LuaCMDField.ToDouble(cmds[i]));
        }
    }

    private static byte[] Encode(LuaProto proto, int name, LuaTable? table)
    {
        if (!proto.CsCMD.ContainsKey(name))
        {
            return [];
        }

        if (table is null)
        {
            throw new LuaProtoException($"Failed to encode command {name}: the message is nil where a table is expected.");
        }

        return proto.Encode(name, table.Server, table);
    }

    /// <summary>
    /// The listener of every connection's received packets: decodes the body into a new table, announces the
    /// command on the hub, then calls the command's listeners. An error ends this packet only.
    /// </summary>
    private void OnRecvPacket(string name, object? arg)
    {
        if (arg is not NetPacket packet)
        {
            return;
        }

        var cmd = packet.Name;
        lastRecvCMDName = cmd;
        ForgetBody();
        if (Traced(cmd))
        {
            DebugUtil.CLogFormatG("OnRecvPacket:{0}, Length:{1}", cmd, packet.Body.Length);
        }

        if (ScriptServer is { } server)
        {
            DecodeBody(server, packet);
        }

        Count(cmd);
        EventManager.Dispatch(NetEvent.RECV_CMD, null);
        cmdED.Dispatch(cmd, null);
    }

    /// <summary>Creates the body table, keeps it as the last body, then fills it (a failed decode leaves it partly filled).</summary>
    private void DecodeBody(LuaServer server, NetPacket packet)
    {
        var L = server.State;
        var top = LuaNative.lua_gettop(L);
        try
        {
            LuaNative.lua_createtable(L, 0, 4);
            var table = LuaNative.lua_gettop(L);
            lastRecvCMDBody = HoldBody(server, L, table);
            protoValue.Decode(packet.Name, L, server, table, packet.Body);
        }
        finally
        {
            LuaNative.lua_settop(L, top);
        }
    }

    /// <summary>The body slot, now holding the table at <paramref name="table"/>.</summary>
    private LuaTable HoldBody(LuaServer server, nint L, int table)
    {
        if (bodySlot is null || bodySlot.IsDisposed || !ReferenceEquals(bodySlot.Server, server))
        {
            bodySlot?.Dispose();
            bodySlot = LuaMarshal.ToTable(L, table)!;
            return bodySlot;
        }

        LuaNative.lua_pushvalue(L, table);
        bodySlot.Replace(L);
        return bodySlot;
    }

    /// <summary>Drops the last body; with <paramref name="release"/> the slot goes too (the manager ends).</summary>
    private void ForgetBody(bool release = false)
    {
        lastRecvCMDBody = null;
        if (release)
        {
            bodySlot?.Dispose();
            bodySlot = null;
        }
    }
}
