using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace DemoServer;

/// <summary>
/// The demo game server on 127.0.0.1: login, echo, position broadcast between players, chat, the room list,
/// the server's clock, and bursts of packets for load tests. A peer that breaks the protocol, lets its send queue outgrow the bound, or
/// stays silent past a time-out is closed with a log line; the others go on being served, and a packet
/// for many players never waits for a slow one.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>The most packets one burst request may ask for.</summary>
    public const int MaxBurstCount = 10_000_000;

    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<int, Peer> peers = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Action<string> log;
    private readonly TimeProvider clock;
    private Task accepting = Task.CompletedTask;
    private Task watching = Task.CompletedTask;
    private int lastPeerId;
    private long peakOfClosedPeers;

    private static DemoSchema Schema => DemoSchema.Shared;

    public GameServer(int port, Action<string>? log = null, ServerSettings? settings = null, TimeProvider? clock = null)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.log = log ?? (_ => { });
        Settings = settings ?? ServerSettings.Default;
        this.clock = clock ?? TimeProvider.System;
    }

    public ServerSettings Settings { get; }

    /// <summary>The port listened on; known after <see cref="Start"/>.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Peers connected now.</summary>
    public int PeerCount => peers.Count;

    /// <summary>What the server holds for each peer connected now, by id.</summary>
    public IReadOnlyList<PeerStats> Peers => [.. peers.Values.Select(peer => peer.Stats).OrderBy(stats => stats.Id)];

    /// <summary>The most bytes the send queue of any one peer has held, closed peers included.</summary>
    public long PeakQueuedBytes => Math.Max(Interlocked.Read(ref peakOfClosedPeers), peers.Values.Select(peer => peer.Stats.PeakQueuedBytes).DefaultIfEmpty().Max());

    public void Start()
    {
        listener.Start();
        // The server runs on the thread pool, whatever context its owner has.
        accepting = Task.Run(AcceptAsync);
        watching = Task.Run(WatchAsync);
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        listener.Stop();
        foreach (var task in new[] { accepting, watching })
        {
            try
            {
                await task.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }

        foreach (var peer in peers.Values)
        {
            await peer.DisposeAsync().ConfigureAwait(false);
        }

        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stopping.Token);
            }
            catch (Exception failure) when (failure is SocketException or ObjectDisposedException)
            {
                return;
            }

            var peer = new Peer(Interlocked.Increment(ref lastPeerId), client, Settings.SendQueueLimit);
            peers[peer.Id] = peer;
            _ = ServeAsync(peer);
        }
    }

    private async Task ServeAsync(Peer peer)
    {
        var writing = peer.WriteAsync();
        try
        {
            await peer.ReadAsync(HandleAsync);
        }
        catch (ProtocolException failure)
        {
            Disconnect(peer, failure.Message);
        }
        catch (Exception failure) when (failure is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            // A closed queue takes no more packets, so its peak is final before the peer leaves the table.
            await peer.DisposeAsync();
            Atomic.Max(ref peakOfClosedPeers, peer.Stats.PeakQueuedBytes);
            peers.TryRemove(peer.Id, out _);
            try
            {
                await writing;
            }
            catch (Exception failure) when (failure is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    /// <summary>Closes peers that are overdue for their preamble or have been idle too long.</summary>
    private async Task WatchAsync()
    {
        var shortest = Settings.PreambleTimeout < Settings.IdleTimeout ? Settings.PreambleTimeout : Settings.IdleTimeout;
        var period = TimeSpan.FromMilliseconds(Math.Clamp(shortest.TotalMilliseconds / 4, 5, 1000));
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(stopping.Token))
            {
                var now = Environment.TickCount64;
                foreach (var peer in peers.Values)
                {
                    if (peer.Overdue(now, Settings) is { } reason)
                    {
                        Disconnect(peer, reason);
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>Logs why <paramref name="peer"/> is closed, then closes it; its serving task cleans up.</summary>
    private void Disconnect(Peer peer, string reason)
    {
        if (peer.TryClose(reason))
        {
            log($"peer {peer.Id}: {reason}");
            _ = peer.DisposeAsync();
        }
    }

    private static void Reply(Peer peer, int command, byte[] body)
    {
        if (!peer.TrySend(command, body))
        {
            throw new ProtocolException(peer.QueueFull(body.Length));
        }
    }

    private async Task HandleAsync(Peer peer, int command, byte[] body)
    {
        if (command == DemoCommand.Echo)
        {
            Reply(peer, DemoCommand.Echo, body);
        }
        else if (command == DemoCommand.Login)
        {
            peer.Name = (string)Schema.Read(command, body)["name"];
            Reply(peer, DemoCommand.LoginOk, Schema.Write(DemoCommand.LoginOk, new Dictionary<string, object>
            {
                ["id"] = peer.Id,
                ["name"] = peer.Name,
            }));
        }
        else if (command == DemoCommand.Move)
        {
            LoggedIn(peer);
            var move = Schema.Read(command, body);
            var position = Schema.Write(DemoCommand.Position, new Dictionary<string, object>
            {
                ["id"] = peer.Id,
                ["x"] = move["x"],
                ["y"] = move["y"],
            });
            SendToPlayers(DemoCommand.Position, position, except: peer);
        }
        else if (command == DemoCommand.Chat)
        {
            var text = (string)Schema.Read(command, body)["text"];
            var message = Schema.Write(DemoCommand.ChatMessage, new Dictionary<string, object>
            {
                ["id"] = peer.Id,
                ["name"] = LoggedIn(peer),
                ["text"] = text,
            });
            SendToPlayers(DemoCommand.ChatMessage, message, except: null);
        }
        else if (command == DemoCommand.ServerTime)
        {
            Reply(peer, DemoCommand.ServerTimeOk, Schema.Write(DemoCommand.ServerTimeOk, new Dictionary<string, object>
            {
                ["timestamp"] = (int)clock.GetUtcNow().ToUnixTimeSeconds(),
                ["timezone"] = Settings.Timezone,
            }));
        }
        else if (command == DemoCommand.RoomList)
        {
            // Every player plays in the first room; the others wait for theirs.
            var players = peers.Values.Count(player => player.Name is not null);
            Reply(peer, DemoCommand.RoomListOk, Schema.Write(DemoCommand.RoomListOk, new Dictionary<string, object>
            {
                ["names"] = Settings.Rooms,
                ["players"] = Settings.Rooms.Select((_, i) => i == 0 ? players : 0).ToArray(),
            }));
        }
        else if (command == DemoCommand.Burst)
        {
            await BurstAsync(peer, body);
        }
        else
        {
            log($"peer {peer.Id}: command {command} is not served");
        }
    }

    /// <summary>
    /// Queues the packet, framed once, for every player but <paramref name="except"/>; a player it does not
    /// fit is disconnected.
    /// </summary>
    private void SendToPlayers(int command, byte[] body, Peer? except)
    {
        var framed = Peer.Frame(command, body);
        foreach (var player in peers.Values)
        {
            if (player.Name is not null && player != except && !player.TrySendFramed(framed))
            {
                Disconnect(player, player.QueueFull(body.Length));
            }
        }
    }

    /// <summary>Sends the burst as the peer reads it: only a window of it is queued at any time.</summary>
    private async Task BurstAsync(Peer peer, byte[] body)
    {
        var burst = Schema.Read(DemoCommand.Burst, body);
        var count = (int)burst["count"];
        var seed = (int)burst["seed"];
        var largest = (int)burst["largest"];
        if (count < 0 || count > MaxBurstCount || largest < 4 || largest > Wire.MaxBodySize)
        {
            throw new ProtocolException($"Failed to start a burst: count {count} or largest body {largest} is out of range.");
        }

        for (var i = 0; i < count; i++)
        {
            var packet = BurstBody.Make(seed, i, largest);
            await peer.WaitForRoomAsync(packet.Length, Settings.BurstWindow);
            Reply(peer, DemoCommand.BurstPacket, packet);
        }
    }

    private static string LoggedIn(Peer peer) =>
        peer.Name ?? throw new ProtocolException($"Failed to serve peer {peer.Id}: it has not logged in.");
}
