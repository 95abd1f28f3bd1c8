using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace DemoServer;

/// <summary>
/// The demo game server on 127.0.0.1: login, echo, position broadcast between players, chat, and bursts
/// of packets for load tests. A peer that breaks the protocol is closed; the others go on being served.
/// </summary>
public sealed class GameServer : IAsyncDisposable
{
    /// <summary>The most packets one burst request may ask for.</summary>
    public const int MaxBurstCount = 10_000_000;

    private readonly TcpListener listener;
    private readonly ConcurrentDictionary<int, Peer> peers = new();
    private readonly CancellationTokenSource stopping = new();
    private readonly Action<string> log;
    private Task accepting = Task.CompletedTask;
    private int lastPeerId;

    private static DemoSchema Schema => DemoSchema.Shared;

    public GameServer(int port, Action<string>? log = null)
    {
        listener = new TcpListener(IPAddress.Loopback, port);
        this.log = log ?? (_ => { });
    }

    /// <summary>The port listened on; known after <see cref="Start"/>.</summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>Peers connected now.</summary>
    public int PeerCount => peers.Count;

    public void Start()
    {
        listener.Start();
        // The server runs on the thread pool, whatever context its owner has.
        accepting = Task.Run(AcceptAsync);
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync().ConfigureAwait(false);
        listener.Stop();
        try
        {
            await accepting.ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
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

            var peer = new Peer(Interlocked.Increment(ref lastPeerId), client);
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
            log($"peer {peer.Id}: {failure.Message}");
        }
        catch (Exception failure) when (failure is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
        {
        }
        finally
        {
            peers.TryRemove(peer.Id, out _);
            await peer.DisposeAsync();
            try
            {
                await writing;
            }
            catch (Exception failure) when (failure is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }
    }

    private async Task HandleAsync(Peer peer, int command, byte[] body)
    {
        if (command == DemoCommand.Echo)
        {
            await peer.SendAsync(DemoCommand.Echo, body);
        }
        else if (command == DemoCommand.Login)
        {
            peer.Name = (string)Schema.Read(command, body)["name"];
            await peer.SendAsync(DemoCommand.LoginOk, Schema.Write(DemoCommand.LoginOk, new Dictionary<string, object>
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
            await SendToPlayersAsync(DemoCommand.Position, position, except: peer);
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
            await SendToPlayersAsync(DemoCommand.ChatMessage, message, except: null);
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

    private async Task SendToPlayersAsync(int command, byte[] body, Peer? except)
    {
        foreach (var player in peers.Values)
        {
            if (player.Name is not null && player != except)
            {
                try
                {
                    await player.SendAsync(command, body);
                }
                catch (Exception failure) when (failure is OperationCanceledException or ObjectDisposedException or InvalidOperationException)
                {
                }
            }
        }
    }

    private static async Task BurstAsync(Peer peer, byte[] body)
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
            await peer.SendAsync(DemoCommand.BurstPacket, BurstBody.Make(seed, i, largest));
        }
    }

    private static string LoggedIn(Peer peer) =>
        peer.Name ?? throw new ProtocolException($"Failed to serve peer {peer.Id}: it has not logged in.");
}
