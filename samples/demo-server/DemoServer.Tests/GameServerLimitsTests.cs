/*
 * Runs a live server for each case, misbehaves from raw socket clients, and checks what the server
 * logs and how many bytes it holds for the peer. Settings shrink the limit under test and, for
 * time-outs, push the other one out to ten minutes, so that one rule alone can close the peer. The
 * server acts on its own tasks, so tests wait for a log line, a peer count or a closed socket
 * before they assert.
 */
using System.Buffers.Binary;
using System.Text;

namespace DemoServer.Tests;

/// <summary>Clients that attack the server by never reading, asking for floods, declaring bodies they never send or saying nothing.</summary>
public sealed class GameServerLimitsTests
{
    private const long SmallQueue = 256 * 1024;
    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan Long = TimeSpan.FromMinutes(10);

    /// <summary>
    /// The flag adds echoes to the chats. An echo that does not fit fails in the peer's own serving
    /// task, a chat in the sender's; both log the same text.
    /// </summary>
    public static TheoryData<string, bool> NonReaders => new()
    {
        { "a player who never reads the chat", false },
        { "a client who asks for echoes and never reads them", true },
    };

    [Theory]
    [MemberData(nameof(NonReaders))]
    public async Task AClientThatNeverReadsIsDisconnectedWithinItsQueueBoundWhileChatStillArrives(string what, bool asksForEchoes)
    {
        await using var server = new LoggingServer(new ServerSettings { SendQueueLimit = SmallQueue });
        using var ann = await LoggedInAsync(server, "ann");
        using var mallory = await RawClient.ConnectAsync(server.Port);
        await mallory.SendAsync(DemoCommand.Login, new BodyWriter().String("mallory").ToArray());
        // The login reply starts with the peer's id. Reading it also proves that the login was
        // handled, so she counts as a player before the first chat is sent.
        var malloryId = BinaryPrimitives.ReadInt32BigEndian((await mallory.ReadAsync()).Body);
        var text = new string('x', 60_000);

        var disconnected = server.LineAsync(line => line.StartsWith($"peer {malloryId}: Failed to queue a packet", StringComparison.Ordinal), what);
        // The system's socket buffers fill before her queue does, hence the many rounds: 5000
        // chats of 60,000 characters are about 300 MB.
        for (var round = 0; !disconnected.IsCompleted; round++)
        {
            Assert.True(round < 5000, $"{what}: still connected after {round} rounds");
            if (asksForEchoes && !await mallory.TrySendAsync(DemoCommand.Echo, new BodyWriter().String(text).ToArray()))
            {
                // The server has already closed her; its log line must say why.
                break;
            }

            await ann.SendAsync(DemoCommand.Chat, new BodyWriter().String(text).ToArray());
            // Ann reads in each round, so her own queue drains while the other grows.
            var (command, body) = await ann.ReadAsync();
            Assert.Equal(DemoCommand.ChatMessage, command);
            // Id, length-prefixed "ann", then the length-prefixed text: 60,011 bytes.
            Assert.Equal(4 + 2 + 3 + 2 + text.Length, body.Length);
        }

        await disconnected;
        // The slack of 100 covers the 17 bytes that header, id, name and length prefixes add to a
        // chat. Four such packets make 240,068 bytes; a fifth would pass 262,144 and is refused.
        Assert.True(await mallory.IsClosedByServerAsync(), what);
        // She is let go at the bound, not before: the packet refused is about as big as the text.
        Assert.InRange(server.Server.PeakQueuedBytes, SmallQueue - text.Length - 100, SmallQueue);
        await ann.SendAsync(DemoCommand.Chat, new BodyWriter().String("still here").ToArray());
        Assert.Equal(DemoCommand.ChatMessage, (await ann.ReadAsync()).Command);
    }

    [Fact]
    public async Task ABurstRequesterThatNeverReadsHoldsOnlyTheBurstWindowAndIsClosedOnceNothingMoves()
    {
        var settings = new ServerSettings { PreambleTimeout = Long, IdleTimeout = Short };
        await using var server = new LoggingServer(settings);
        using var flooder = await RawClient.ConnectAsync(server.Port);
        // The server awaits each handler before it reads the next packet, so the second and third
        // requests wait behind the first instead of queueing a window each.
        for (var i = 0; i < 3; i++)
        {
            await flooder.SendAsync(DemoCommand.Burst, new BodyWriter().Int32(GameServer.MaxBurstCount).Int32(i).Int32(4096).ToArray());
        }

        var id = (await server.PeersWhenAsync(peers => peers.Count == 1, "the flooder connected"))[0].Id;
        var line = await server.LineAsync(line => line.StartsWith($"peer {id}: ", StringComparison.Ordinal), "the flooder closed");

        Assert.Equal($"peer {id}: Failed to serve 'peer {id}': no byte moved either way for 0.2 s.", line);
        // The window is 1 MiB here, the smaller of that and the default 16 MiB queue limit.
        Assert.InRange(server.Server.PeakQueuedBytes, 1, settings.BurstWindow);
        Assert.True(await flooder.IsClosedByServerAsync());
    }

    /// <summary>
    /// Each number is the total of body bytes sent so far, not a step. The first case never
    /// completes its body; the second does and gets its echo.
    /// </summary>
    public static TheoryData<int[]> BodyArrivals => new()
    {
        { new[] { 1000 } },
        { new[] { 1000, 3_000_000, Wire.MaxBodySize } },
    };

    [Theory]
    [MemberData(nameof(BodyArrivals))]
    public async Task ADeclaredBodyIsAllocatedOnlyAsItsBytesArrive(int[] arrivals)
    {
        await using var server = new LoggingServer();
        using var client = await RawClient.ConnectAsync(server.Port);
        var body = new byte[Wire.MaxBodySize];
        new Random(5).NextBytes(body);
        var framed = RawClient.Frame(DemoCommand.Echo, body, 0);
        var sent = 0;
        foreach (var arrived in arrivals)
        {
            // The first slice carries the header too: 0 to 1007, then 1007 to 3,000,007.
            await client.WriteAsync(framed[sent..(Wire.ClientHeaderSize + arrived)]);
            sent = Wire.ClientHeaderSize + arrived;
            // A complete body goes straight to the echo handler, so only a partial one can be
            // observed.
            if (arrived < body.Length)
            {
                var peer = (await server.PeersWhenAsync(peers => peers.Count == 1 && peers[0].BodyBytesReceived == arrived, $"{arrived} body bytes received"))[0];
                // After 3,000,000 bytes the ceiling is 6,000,000 plus one chunk. The cap of one
                // below the full length fails a server that allocates the declared size at once.
                Assert.InRange(peer.BodyBytesHeld, arrived, Math.Min((2 * arrived) + BodyBuffer.Chunk, body.Length - 1));
            }
        }

        if (arrivals[^1] == body.Length)
        {
            var (command, echoed) = await client.ReadAsync();
            Assert.Equal(DemoCommand.Echo, command);
            Assert.Equal(body, echoed);
        }
    }

    /// <summary>
    /// Ids start at 1 in each new server. Half a preamble does not extend the deadline, which
    /// counts from the connection.
    /// </summary>
    public static TheoryData<string, byte[], bool, string> SilentPeers => new()
    {
        { "no preamble", [], true, "peer 1: Failed to accept 'peer 1': no preamble within 0.2 s." },
        { "half a preamble", [.. Encoding.UTF8.GetBytes(Wire.Preamble[..10])], true, "peer 1: Failed to accept 'peer 1': no preamble within 0.2 s." },
        { "preamble, then silence", [.. Encoding.UTF8.GetBytes(Wire.Preamble)], false, "peer 1: Failed to serve 'peer 1': no byte moved either way for 0.2 s." },
        {
            "an echo, then silence",
            [.. Encoding.UTF8.GetBytes(Wire.Preamble), .. RawClient.Frame(DemoCommand.Echo, [1, 2], 0)],
            false,
            "peer 1: Failed to serve 'peer 1': no byte moved either way for 0.2 s."
        },
    };

    [Theory]
    [MemberData(nameof(SilentPeers))]
    public async Task ASilentPeerIsClosedAfterItsTimeOut(string what, byte[] sends, bool preambleTimesOut, string line)
    {
        var settings = preambleTimesOut
            ? new ServerSettings { PreambleTimeout = Short, IdleTimeout = Long }
            : new ServerSettings { PreambleTimeout = Long, IdleTimeout = Short };
        await using var server = new LoggingServer(settings);
        using var client = await RawClient.ConnectAsync(server.Port, preamble: false);
        await client.WriteAsync(sends);

        Assert.True(await client.IsClosedByServerAsync(), what);
        // The server logs before it closes the socket, so the line is there once the client sees
        // the end.
        Assert.Equal(line, Assert.Single(server.Lines));
    }

    private static async Task<RawClient> LoggedInAsync(LoggingServer server, string name)
    {
        var client = await RawClient.ConnectAsync(server.Port);
        // The reply must be consumed here, or a test's first read would return it instead of a
        // chat.
        await client.SendAsync(DemoCommand.Login, new BodyWriter().String(name).ToArray());
        await client.ReadAsync();
        return client;
    }
}
