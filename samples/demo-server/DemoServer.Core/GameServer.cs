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
        accepting = AcceptAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        listener.Stop();
        try
        {
            await accepting;
        }
        catch (OperationCanceledException)
        {
        }

        foreach (var peer in peers.Values)
        {
            await peer.DisposeAsync();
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
        switch (command)
        {
            case DemoCommand.Echo:
                await peer.SendAsync(DemoCommand.Echo, body);
                break;
            case DemoCommand.Login:
                peer.Name = new BodyReader(body).ReadString();
                await peer.SendAsync(DemoCommand.LoginOk, new BodyWriter().Int32(peer.Id).String(peer.Name).ToArray());
                break;
            case DemoCommand.Move:
                await BroadcastMoveAsync(peer, body);
                break;
            case DemoCommand.Chat:
                var text = new BodyReader(body).ReadString();
                var message = new BodyWriter().Int32(peer.Id).String(LoggedIn(peer)).String(text).ToArray();
                await SendToPlayersAsync(DemoCommand.ChatMessage, message, except: null);
                break;
            case DemoCommand.Burst:
                await BurstAsync(peer, body);
                break;
            default:
                log($"peer {peer.Id}: command {command} is not served");
                break;
        }
    }

    private async Task BroadcastMoveAsync(Peer mover, byte[] body)
    {
        LoggedIn(mover);
        var reader = new BodyReader(body);
        var x = reader.ReadFloat32();
        var y = reader.ReadFloat32();
        var position = new BodyWriter().Int32(mover.Id).Float32(x).Float32(y).ToArray();
        await SendToPlayersAsync(DemoCommand.Position, position, except: mover);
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
        var reader = new BodyReader(body);
        var count = reader.ReadInt32();
        var seed = reader.ReadInt32();
        var largest = reader.ReadInt32();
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
