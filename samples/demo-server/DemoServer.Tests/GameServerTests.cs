/*
 * Drives a running server over loopback TCP with hand-built packets and checks the bytes that come
 * back. xUnit creates a new instance of the class for each test case, so each case has its own
 * server and log, stopped again in DisposeAsync. A RawClient read returns just the next packet on
 * that connection, so the order of sends and reads in a test is part of what it checks.
 */
using System.Buffers.Binary;
using System.Text;

namespace DemoServer.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    private readonly LoggingServer server = new();

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task LoginIsAnsweredAndEchoReturnsTheBody()
    {
        using var client = await RawClient.ConnectAsync(server.Port);
        await client.SendAsync(DemoCommand.Login, new BodyWriter().String("ann").ToArray());
        var (command, body) = await client.ReadAsync();
        Assert.Equal(DemoCommand.LoginOk, command);
        // The name is read from offset 6; the six bytes before it are not checked here.
        Assert.Equal("ann", Encoding.UTF8.GetString(body, 6, 3));

        await client.SendAsync(DemoCommand.Echo, [1, 2, 3]);
        AssertPacket(DemoCommand.Echo, new byte[] { 1, 2, 3 }, await client.ReadAsync());
    }

    [Fact]
    public async Task ChatReachesEveryPlayerAndPositionsReachTheOthers()
    {
        using var ann = await LoggedInAsync("ann");
        using var bob = await LoggedInAsync("bob");

        await ann.SendAsync(DemoCommand.Move, new BodyWriter().Float32(1.5f).Float32(-2f).ToArray());
        var (command, body) = await bob.ReadAsync();
        Assert.Equal(DemoCommand.Position, command);
        Assert.Equal(1.5f, BinaryPrimitives.ReadSingleBigEndian(body.AsSpan(4)));
        Assert.Equal(-2f, BinaryPrimitives.ReadSingleBigEndian(body.AsSpan(8)));

        await ann.SendAsync(DemoCommand.Chat, new BodyWriter().String("hi").ToArray());
        // The test does not know ann's number in advance, so it takes it from the first four bytes
        // of the Position body that bob received.
        var expected = new BodyWriter().Int32(BinaryPrimitives.ReadInt32BigEndian(body)).String("ann").String("hi").ToArray();
        // This is ann's first read since her login, so a Position packet sent back to her for her
        // own move would turn up here and fail the test.
        AssertPacket(DemoCommand.ChatMessage, expected, await ann.ReadAsync());
        AssertPacket(DemoCommand.ChatMessage, expected, await bob.ReadAsync());
    }

    [Fact]
    public async Task ABurstSendsTheCheckableBodiesInOrder()
    {
        using var client = await RawClient.ConnectAsync(server.Port);
        // The first number is the count of packets read back below; 7 and 3000 go to the body
        // check again, along with each packet's place in the burst.
        await client.SendAsync(DemoCommand.Burst, new BodyWriter().Int32(500).Int32(7).Int32(3000).ToArray());
        for (var i = 0; i < 500; i++)
        {
            var (command, body) = await client.ReadAsync();
            Assert.Equal(DemoCommand.BurstPacket, command);
            Assert.True(BurstBody.Matches(body, 7, i, 3000), $"body {i}");
        }
    }

    /// <summary>
    /// The flag says whether the client sends the correct preamble before the break. The length
    /// field counts index, command and body, so 2 is below the minimum of 3, and 0x00A00003
    /// announces a body of 10,485,760 bytes. The short login announces a 9-byte string but carries
    /// one byte of it.
    /// </summary>
    public static TheoryData<string, Func<RawClient, Task>, bool> Breaks => new()
    {
        { "wrong preamble", c => c.WriteAsync(Encoding.UTF8.GetBytes("wcgl_ubkvyb-----------X")), false },
        { "first index 1", c => c.WriteAsync(RawClient.Frame(DemoCommand.Echo, [], 1)), true },
        { "length field 2", c => c.WriteAsync([0, 0, 0, 2, 0, 0, 1]), true },
        { "oversize body", c => c.WriteAsync([0x00, 0xA0, 0x00, 0x03, 0, 0, 1]), true },
        { "move before login", c => c.SendAsync(DemoCommand.Move, new byte[8]), true },
        { "short login body", c => c.SendAsync(DemoCommand.Login, [0, 9, 65]), true },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public async Task APeerThatBreaksTheProtocolIsClosedAndOthersAreStillServed(string what, Func<RawClient, Task> breakIt, bool preamble)
    {
        // Connected before the break, so the echo below shows that an existing connection survives
        // it.
        using var other = await RawClient.ConnectAsync(server.Port);
        using var breaker = await RawClient.ConnectAsync(server.Port, preamble);

        await breakIt(breaker);

        Assert.True(await breaker.IsClosedByServerAsync(), what);
        await other.SendAsync(DemoCommand.Echo, [42]);
        AssertPacket(DemoCommand.Echo, new byte[] { 42 }, await other.ReadAsync());
        // Assert.Single also fails on a second line, so the healthy client must not have caused
        // any logging.
        Assert.StartsWith("peer ", Assert.Single(server.Lines));
    }

    internal static void AssertPacket(int command, byte[] body, (int Command, byte[] Body) actual)
    {
        Assert.Equal(command, actual.Command);
        Assert.Equal(body, actual.Body);
    }

    private async Task<RawClient> LoggedInAsync(string name)
    {
        var client = await RawClient.ConnectAsync(server.Port);
        await client.SendAsync(DemoCommand.Login, new BodyWriter().String(name).ToArray());
        // Takes the login reply off the stream, so the caller's next read gets a later packet, and
        // makes sure the server has handled this login before the test goes on.
        await client.ReadAsync();
        return client;
    }
}
