/*
 * Checks the bookkeeping of the load clients: SequenceTally counts lost and doubled numbers for
 * one receiver, and SliceReport.Combine merges the reports of several processes. Most of the tests
 * feed in small hand-made counts, built by Slice and Receive, whose totals can be worked out on
 * paper. The last one runs three real clients against the demo server and ties the combined result
 * to what the run says it sent.
 */
using DemoServer;
using Kiln.LoadClients;

namespace Kiln.Tests.Net.Load;

public sealed class LoadClientsTests
{
    /// <summary>
    /// A number at or below the highest one seen counts as doubled, even if it is merely late. In
    /// [1, 0, 3] of 5 sent, 0 comes after 1 and is doubled, which leaves 1 and 3 as distinct
    /// numbers and 5 - 2 = 3 as lost. [0, 1] of 4 shows that numbers missing at the end count as
    /// lost too.
    /// </summary>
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
        // The sent array is indexed by sender; sender 2 sent nothing and adds no loss.
        Assert.Equal(lost, tally.Lost(sent, self: 0));
    }

    [Fact]
    public void TallyLeavesOutWhatTheReceiverItselfSent()
    {
        var tally = new SequenceTally(2);
        tally.Receive(1, 0);

        // Sender 0 sent 5 and none arrived. With self 0 they don't count, while self -1 matches no
        // sender, so all 5 are lost.
        Assert.Equal(0, tally.Lost([5, 1], self: 0));
        Assert.Equal(5, tally.Lost([5, 1], self: -1));
    }

    [Fact]
    public void SlicesCombineIntoExactCountsAcrossProcesses()
    {
        // Three players in two slices; player 0 sent 4 moves and 1 chat, player 1 3 and 1, player 2 2 and 0.
        var a = Slice(first: 0, count: 2, moves: [4, 3], chats: [1, 1]);
        var b = Slice(first: 2, count: 1, moves: [2], chats: [0]);
        Receive(a, 0, positions: [0, 3, 2], chats: [1, 1, 0]);
        Receive(a, 1, positions: [4, 0, 1], chats: [1, 1, 0]);
        Receive(b, 0, positions: [4, 2, 0], chats: [1, 0, 0]);
        a.PositionDoubled[0][1] = 2;
        b.ChatDoubled[0][0] = 1;
        a.RoundTrips.AddRange([3.0, 1.0]);
        b.RoundTrips.Add(2.0);

        // The slices are given out of order, and one goes through a file first, so the result must
        // depend neither on the order nor on being in memory.
        var result = SliceReport.Combine([b, Reread(a)]);

        Assert.Equal(3, result.LoggedIn);
        Assert.Equal(9 + 2, result.Sent);
        // Each receiver expects every other player's moves and every chat, its own included.
        Assert.Equal(5 + 6 + 7, result.ExpectedPositions);
        Assert.Equal(3 * 2, result.ExpectedChats);
        // Lost: receiver 1 one move of 2's, receiver 2 one move of 1's and one chat of 1's.
        Assert.Equal(3, result.Lost);
        Assert.Equal(3, result.Doubled);
        Assert.Equal(5 + 2 + 5 + 6, result.ReceivedPositions); // receiver 0's 2 doubles included
        // Receiver 2 got one distinct chat and one double, which makes its 2.
        Assert.Equal(2 + 2 + 2, result.ReceivedChats);
        // The round trips of all slices come out as one sorted list.
        Assert.Equal([1.0, 2.0, 3.0], result.RoundTrips);
    }

    /// <summary>
    /// Players 1 and 2 never logged in, so player 0's two moves have no one to reach and are not
    /// counted as lost. Its own chat still comes back to it.
    /// </summary>
    [Fact]
    public void CombineLeavesOutPlayersThatNeverLoggedIn()
    {
        var a = Slice(first: 0, count: 3, moves: [2, 0, 0], chats: [1, 0, 0]);
        a.LoggedIn[1] = false;
        a.LoggedIn[2] = false;
        Receive(a, 0, positions: [0, 0, 0], chats: [1, 0, 0]);

        var result = SliceReport.Combine([a]);

        Assert.Equal(1, result.LoggedIn);
        Assert.Equal(0, result.Lost);
        Assert.Equal(0, result.ExpectedPositions);
    }

    public static TheoryData<int[], int[]> BadSlicings => new()
    {
        // first and count of each slice, of four players: 1 twice, 2 in none
        { [0, 1], [2, 3] },
        { [0, 3], [2, 1] },
    };

    [Theory]
    [MemberData(nameof(BadSlicings))]
    public void CombineRefusesSlicesThatMissOrRepeatAPlayer(int[] firsts, int[] counts)
    {
        var slices = firsts.Zip(counts, (first, count) => new SliceReport(4, first, count)).ToArray();

        var error = Assert.Throws<InvalidOperationException>(() => SliceReport.Combine(slices));

        Assert.StartsWith("Failed to combine the slices: player ", error.Message);
    }

    [Fact]
    public async Task ThreePlayersAgainstTheDemoServerReceiveEverythingOnce()
    {
        // Port 0 lets the system pick a free port, which server.Port then reports.
        await using var server = new GameServer(0);
        server.Start();
        var run = new LoadRun(SchemaFile(), server.Port, clients: 3, seconds: 1.5);

        var result = run.Run();

        Assert.Equal(3, result.LoggedIn);
        Assert.True(run.TotalMoves > 0 && run.TotalChats > 0, $"{run.TotalMoves} moves and {run.TotalChats} chats sent");
        // A move goes to the two other players, hence times 2. A chat goes to all three, its
        // sender included, which is why there are three receipts and one round trip for each chat.
        Assert.Equal(run.MovesSent.Sum() * 2L, result.ExpectedPositions);
        Assert.Equal(result.ExpectedPositions, result.ReceivedPositions);
        Assert.Equal(run.TotalChats * 3, result.ReceivedChats);
        Assert.Equal(run.TotalChats, result.RoundTrips.Count);
        Assert.Equal(0, result.Lost);
        Assert.Equal(0, result.Doubled);
        Assert.Equal(0, result.Strays);
        Assert.Equal(0, result.Closed);
    }

    /// <summary>
    /// Indexes are local to the slice: entry i stands for player first + i. Every player is marked
    /// as logged in; a test that needs otherwise clears the flag afterwards.
    /// </summary>
    private static SliceReport Slice(int first, int count, int[] moves, int[] chats)
    {
        var slice = new SliceReport(3, first, count);
        for (var i = 0; i < count; i++)
        {
            slice.MovesSent[i] = moves[i];
            slice.ChatsSent[i] = chats[i];
            slice.LoggedIn[i] = true;
        }

        return slice;
    }

    /// <summary>
    /// The receiver is an index within the slice, while the sender is a player number across all
    /// slices. The highest number is set to count - 1, as for a stream without gaps; a count of 0
    /// gives -1.
    /// </summary>
    private static void Receive(SliceReport slice, int receiver, int[] positions, int[] chats)
    {
        for (var sender = 0; sender < positions.Length; sender++)
        {
            slice.PositionUnique[receiver][sender] = positions[sender];
            slice.PositionHighest[receiver][sender] = positions[sender] - 1;
            slice.ChatUnique[receiver][sender] = chats[sender];
            slice.ChatHighest[receiver][sender] = chats[sender] - 1;
        }
    }

    private static SliceReport Reread(SliceReport slice)
    {
        var path = Path.GetTempFileName();
        try
        {
            slice.Write(path);
            return SliceReport.Read(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Climbs from the test's output folder until it meets the solution file, so it doesn't depend
    /// on how deep the build output lies.
    /// </summary>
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
