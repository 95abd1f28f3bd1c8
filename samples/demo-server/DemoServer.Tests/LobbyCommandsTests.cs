/*
 * Checks the replies to the server time and room list commands byte for byte. Each test builds its
 * own server because settings and clock are passed in at construction, and clients declared after
 * it are disposed before it.
 */
namespace DemoServer.Tests;

public sealed class LobbyCommandsTests
{
    [Fact]
    public async Task TheServerTimeIsTheServersClockAndZone()
    {
        var now = new DateTimeOffset(2026, 12, 25, 18, 30, 5, TimeSpan.Zero);
        // With a fixed clock the reply can be compared exactly: the Unix time in seconds, then the
        // configured 3600.
        await using var server = new LoggingServer(new ServerSettings { Timezone = 3600 }, new FixedClock(now));
        using var client = await RawClient.ConnectAsync(server.Port);

        await client.SendAsync(DemoCommand.ServerTime, []);

        var expected = new BodyWriter().Int32((int)now.ToUnixTimeSeconds()).Int32(3600).ToArray();
        GameServerTests.AssertPacket(DemoCommand.ServerTimeOk, expected, await client.ReadAsync());
    }

    [Fact]
    public async Task TheRoomListNamesEveryRoomAndCountsThePlayersInTheFirst()
    {
        await using var server = new LoggingServer(new ServerSettings { Rooms = ["Meadow", "Forge", "Mill"] });
        using var ann = await RawClient.ConnectAsync(server.Port);
        using var bob = await RawClient.ConnectAsync(server.Port);
        foreach (var (client, name) in new[] { (ann, "ann"), (bob, "bob") })
        {
            await client.SendAsync(DemoCommand.Login, new BodyWriter().String(name).ToArray());
            // Waiting for each reply ensures that both logins are complete before the list is
            // requested; otherwise the count of 2 would depend on timing.
            Assert.Equal(DemoCommand.LoginOk, (await client.ReadAsync()).Command);
        }

        // A peer that has not logged in may ask, and is not counted.
        using var guest = await RawClient.ConnectAsync(server.Port);
        await guest.SendAsync(DemoCommand.RoomList, []);

        // Names and counts are parallel arrays, so the 2 belongs to Meadow, the first room
        // configured.
        var expected = new BodyWriter().StringArray(["Meadow", "Forge", "Mill"]).Int32Array([2, 0, 0]).ToArray();
        GameServerTests.AssertPacket(DemoCommand.RoomListOk, expected, await guest.ReadAsync());
    }
}
