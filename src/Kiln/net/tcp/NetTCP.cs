using System.Net;
using System.Net.Sockets;
using System.Text;
using Kiln.Event;

namespace Kiln.Net;

/// <summary>
/// One client connection to a game server: frames outgoing command bodies, reads server packets on a
/// receive thread, and hands packets and its life events to the main thread in <see cref="LocalUpdate"/>.
/// </summary>
/// <remarks>
/// Three threads touch a connection: the main thread, the connect-completion thread and the receive
/// thread. Status changes that decide which event is raised happen under one lock, so a completion that
/// races a time-out, a close or a newer connect changes nothing.
/// </remarks>
public sealed partial class NetTCP
{
    public const string FIRST_BYTES = "wcgl_ubkvyb------------";
    public const int RECV_BUFFER_SIZE = 4096;
    public const int SEND_BUFFER_SIZE = 8192;
    public const int MAX_PACKET_SIZE = 10485760;

    /// <summary>Received bytes that may wait for the main thread before the receive thread pauses.</summary>
    public const long DefaultMaxQueuedBytes = 64L * 1024 * 1024;

    private static readonly byte[] Preamble = Encoding.UTF8.GetBytes(FIRST_BYTES);
    private static int lastId;

    private readonly Lock transition = new();
    private readonly EventDispatcher<string> dispatcher = new();
    private readonly PacketQueue packets = new(DefaultMaxQueuedBytes);
    private int statusValue;
    private TcpSession? session;
    private byte cmdIndex;
    private int generation;

    public NetTCP() => Id = Interlocked.Increment(ref lastId);

    /// <summary>The connection's identity number, the argument of its events.</summary>
    public int Id { get; }

    /// <summary>Writes the trace lines when set.</summary>
    public bool Debug { get; set; }

    public string Host { get; private set; } = string.Empty;

    public int Port { get; private set; }

    /// <summary>Connect time-out of the last <see cref="Connect(string, int, float)"/>, in seconds.</summary>
    public float Timeout { get; private set; }

    /// <summary>Real time in seconds at which a pending connect gives up.</summary>
    public double Endtime { get; private set; }

    public NetTCPStatus Status => (NetTCPStatus)Volatile.Read(ref statusValue);

    public EventDispatcher<string> Dispatcher => dispatcher;

    /// <summary>The packet most recently handed to the listeners.</summary>
    public NetPacket? Packet { get; private set; }

    /// <summary>Sequence index of the next outgoing packet.</summary>
    public byte CmdIndex => cmdIndex;

    /// <summary>Received bytes allowed to wait for the main thread; above it the receive thread stops reading.</summary>
    public long MaxQueuedBytes
    {
        get => packets.ByteLimit;
        set => packets.ByteLimit = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Failed to set 'MaxQueuedBytes': the limit must be positive.");
    }

    /// <summary>False only when the status is connected and the socket is gone or reports disconnection.</summary>
    public bool Connected
    {
        get
        {
            if (Status != NetTCPStatus.Connected)
            {
                return true;
            }

            var current = Volatile.Read(ref session);
            return current is not null && current.Socket.Connected;
        }
    }

    internal Thread? ReceiveThread => Volatile.Read(ref session)?.ReceiveThread;

    /// <summary>Bytes received and waiting for the main thread.</summary>
    internal long QueuedBytes => packets.WaitingBytes;

    /// <summary>Starts an asynchronous connect; a host name that cannot be resolved throws.</summary>
    public void Connect(string host, int port, float timeout)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (Debug)
        {
            NetLog.Info($"TCP Try Connect {host}:{port} {Status}");
        }

        this.Timeout = timeout;
        this.Host = host;
        this.Port = port;
        Endtime = NetClock.Now + timeout;
        if (Status != NetTCPStatus.None)
        {
            Abort();
        }

        generation++;
        packets.Clear();

        var address = Resolve(host);
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            ReceiveBufferSize = RECV_BUFFER_SIZE,
            SendBufferSize = SEND_BUFFER_SIZE,
        };
        var next = new TcpSession(socket);
        lock (transition)
        {
            Volatile.Write(ref session, next);
            Volatile.Write(ref statusValue, (int)NetTCPStatus.Connecting);
        }

        socket.ConnectAsync(address, port).ContinueWith(
            (connect, state) => OnConnectCompleted((TcpSession)state!, connect),
            next,
            CancellationToken.None,
            TaskContinuationOptions.None,
            TaskScheduler.Default);
    }

    /// <summary>Connects again to the stored host, port and time-out.</summary>
    public void Connect() => Connect(Host, Port, this.Timeout);

    /// <summary>Sets the send and receive time-outs of the current socket in milliseconds.</summary>
    public void SetTimeout(int sendTMS, int recvTMS)
    {
        var current = Volatile.Read(ref session);
        if (current is null)
        {
            return;
        }

        try
        {
            current.Socket.SendTimeout = sendTMS;
            current.Socket.ReceiveTimeout = recvTMS;
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>Tears the socket down and raises "NET_CLOSED" late; nothing when there is no socket.</summary>
    public void Close()
    {
        if (!Abort())
        {
            return;
        }

        if (Debug)
        {
            NetLog.Info($"TCP Close {Host}:{Port}");
        }

        dispatcher.DispatchLate(NetEvent.CLOSED, Id);
    }

    /// <summary>Tears the socket down without any event; false when there was no socket.</summary>
    public bool Abort() => Detach(onlyWhileConnecting: false);

    private static IPAddress Resolve(string host)
    {
        if (IPAddress.TryParse(host, out var literal))
        {
            return literal;
        }

        try
        {
            var addresses = Dns.GetHostAddresses(host);
            return addresses.Length > 0
                ? addresses[0]
                : throw new IOException($"Failed to resolve '{host}': no address.");
        }
        catch (SocketException failure)
        {
            throw new IOException($"Failed to resolve '{host}': {failure.Message}.", failure);
        }
    }

    private bool Detach(bool onlyWhileConnecting)
    {
        TcpSession? detached;
        lock (transition)
        {
            if (onlyWhileConnecting && Status != NetTCPStatus.Connecting)
            {
                return false;
            }

            Volatile.Write(ref statusValue, (int)NetTCPStatus.None);
            detached = Volatile.Read(ref session);
            Volatile.Write(ref session, null);
        }

        if (detached is null)
        {
            return false;
        }

        detached.Stop();
        packets.Wake();
        if (Debug)
        {
            NetLog.Info($"TCP Abort {Host}:{Port}");
        }

        return true;
    }

    private void OnConnectCompleted(TcpSession completed, Task connect)
    {
        _ = connect.Exception;
        var connected = connect.IsCompletedSuccessfully && completed.Socket.Connected;
        if (connected)
        {
            try
            {
                completed.SendAll(Preamble);
            }
            catch (Exception failure) when (failure is SocketException or ObjectDisposedException)
            {
                connected = false;
            }
        }

        lock (transition)
        {
            if (Volatile.Read(ref session) != completed || Status != NetTCPStatus.Connecting)
            {
                return;
            }

            // The trace line goes out before the event is queued, so that no line of a later step (a Close
            // that the event led to) can come before it.
            if (Debug)
            {
                NetLog.Info(connected ? $"TCP connectSuccess {Host}:{Port}" : $"TCP connectFailed {Host}:{Port}");
            }

            if (connected)
            {
                // The receive thread starts while still connecting; its packets wait until the status
                // is connected, and an early end of its loop waits for this lock.
                cmdIndex = 0;
                StartReceiving(completed);
                dispatcher.DispatchLate(NetEvent.CONNECTED, Id);
                Volatile.Write(ref statusValue, (int)NetTCPStatus.Connected);
            }
            else
            {
                dispatcher.DispatchLate(NetEvent.CONNECT_FAILURE, Id);
                Volatile.Write(ref statusValue, (int)NetTCPStatus.Error);
            }
        }
    }
}
