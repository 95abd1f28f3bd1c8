using DemoServer;
using Kiln.LoadClients;

namespace Kiln.Tests.Net.Load;

public sealed class LoadClientsTests
{
    public static TheoryData<int[], int[], long, long> Streams => new()
    {
        // numbers from sender 1, what sender 1 sent, lost, doubled
        { [0, 1, 2, 3], [0, 4, 0], 0, 0 },
        { [0, 1, 1, 2], [0, 3, 0], 0, 1 },
        { [0, 2, 3], [0, 4, 0], 1, 0 },
        { [0, 1], [0, 4, 0], 2, 0 },
        { [1, 0, 3], [0, 5, 0], 3, 1 },
        { [], [0, 2, 0], 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public void TallyCountsSkippedMissingAndRepeatedNumbers(int[] numbers, int[] sent, long lost, long doubled)
    {
        var tally = new SequenceTally(3);
        foreach (var number in numbers)
        {
            tally.Receive(1, number);
        }

        Assert.Equal(numbers.Length, tally.Received);
        Assert.Equal(doubled, tally.Doubled);
        Assert.Equal(lost, tally.Lost(sent, self: 0));
    }

    [Fact]
    public void TallyLeavesOutWhatTheReceiverItselfSent()
    {
        var tally = new SequenceTally(2);
        tally.Receive(1, 0);

        Assert.Equal(0, tally.Lost([5, 1], self: 0));
        Assert.Equal(5, tally.Lost([5, 1], self: -1));
    }

    [Fact]
    public async Task ThreePlayersAgainstTheDemoServerReceiveEverythingOnce()
    {
        await using var server = new GameServer(0);
        server.Start();
        var run = new LoadRun(SchemaFile(), server.Port, clients: 3, seconds: 1.5);

        var result = run.Run();

        Assert.Equal(3, result.LoggedIn);
        Assert.True(run.TotalMoves > 0 && run.TotalChats > 0, $"{run.TotalMoves} moves and {run.TotalChats} chats sent");
        Assert.Equal(run.MovesSent.Sum() * 2L, result.ExpectedPositions);
        Assert.Equal(result.ExpectedPositions, result.ReceivedPositions);
        Assert.Equal(run.TotalChats * 3, result.ReceivedChats);
        Assert.Equal(run.TotalChats, result.RoundTrips.Count);
        Assert.Equal(0, result.Lost);
        Assert.Equal(0, result.Doubled);
        Assert.Equal(0, result.Strays);
        Assert.Equal(0, result.Closed);
    }

    private static string SchemaFile()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kiln.sln")))
            {
                return Path.Combine(dir.FullName, "samples", "demo", "Lua", "src", "net", "DemoCmds.lua");
            }
        }

        throw new DirectoryNotFoundException("Failed to find 'Kiln.sln' above the test's folder.");
    }
}
