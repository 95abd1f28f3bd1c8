using Kiln.Base;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Event;
using Kiln.Lua;

namespace Kiln.Net;

/// <summary>
/// The scripts' entry to the network: TCP connections by id, the command schemas, per-command listeners,
/// receive statistics and HTTP requests. Every frame it steps each connection and polls each request.
/// Main thread only.
/// </summary>
[LuaClass]
public sealed partial class NetManager : ScriptBehaviour
{
    /// <summary>The network trace switch; connections and requests copy it when they are created.</summary>
    public static bool debug;

    private readonly List<NetTCP> tcps = [];
    private readonly List<NetHTTP> https = [];
    private readonly List<NetUHTTP> uhttps = [];
    private readonly EventDispatcher<int> cmdED = new();
    private readonly Dictionary<int, ScriptListeners<string>> tcpListeners = [];
    private ScriptListeners<int>? cmdListeners;
    private LuaProto protoValue = new();
    private static LuaServer? scriptServer;
    private int tempI;

    public static NetManager? Instance => SingletonSlot<NetManager>.Current;

    /// <summary>Commands whose send and receive trace lines are left out.</summary>
    public static List<int> igonreDebug { get; set; } = [];

    /// <summary>The script VM whose main state decoded bodies are created in: the script host's unless one is set.</summary>
    [LuaHidden]
    public static LuaServer? ScriptServer
    {
        get => scriptServer ?? (LuaManager.Instance is { } host ? host.Svr : null);
        set => scriptServer = value;
    }

    public static LuaProto proto
    {
        get => Live.protoValue;
        set => Live.protoValue = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static NetManager Live =>
        Instance ?? throw new InvalidOperationException("Failed to reach 'NetManager': no network manager is running.");

    private ScriptListeners<int> CmdListeners => cmdListeners ??= new ScriptListeners<int>(cmdED);

    protected override void Awake() => SingletonSlot<NetManager>.Claim(this);

    /// <summary>Steps every connection in registry order, then polls every HTTP request.</summary>
    protected override void Update()
    {
        for (tempI = 0; tempI < tcps.Count; tempI++)
        {
            var tcp = tcps[tempI];
            try
            {
                tcp.LocalUpdate();
            }
            catch (Exception failure)
            {
                NetLog.Error($"Failed to step connection '{tcp.Id}': {failure.Message.TrimEnd('.')}.");
            }
        }

        PollHttp();
    }

    protected override void OnDestroy()
    {
        SingletonSlot<NetManager>.Release(this);

        cmdListeners?.Clear();
        cmdED.RemoveAllListener();
        foreach (var tcp in tcps)
        {
            ForgetListeners(tcp);
            tcp.Close();
        }

        tcps.Clear();
        foreach (var http in https)
        {
            http.Close();
        }

        https.Clear();
        foreach (var request in uhttps)
        {
            request.Close();
        }

        uhttps.Clear();
        ForgetBody(release: true);
    }

    private static bool Traced(int cmd) => debug && !igonreDebug.Contains(cmd);
}
