/*
 * Gathers the traffic counts of a group of players, carries them through a binary file and adds
 * several such groups up to one result. Of copies the tallies of a run into tables, Write and Read
 * pass those tables through a file in one fixed order, and Combine compares what receivers saw
 * with what senders sent. Rows are local to the slice while columns span all players, so First
 * plus the row gives a receiver's overall index. Loss can be worked out only when every sender's
 * count is known, so Combine needs slices that cover each player exactly once.
 */
namespace Kiln.LoadClients;

/// <summary>
/// What one slice of the players (indices First .. First + Count - 1 of all the players) sent and received:
/// per sender the moves and chats it sent, per (receiver, sender) the numbers seen once, seen again and the
/// highest. Slices from several processes combine exactly into one <see cref="LoadResult"/>.
/// </summary>
public sealed class SliceReport
{
    /// <summary>
    /// All tables get their full size here, which lets Read fill them in place. With 100 players
    /// and a count of 25, each count table has 25 rows of 100 numbers.
    /// </summary>
    public SliceReport(int players, int first, int count)
    {
        Players = players;
        First = first;
        Count = count;
        MovesSent = new int[count];
        ChatsSent = new int[count];
        LoggedIn = new bool[count];
        PositionUnique = NewCounts(count, players);
        PositionDoubled = NewCounts(count, players);
        PositionHighest = NewCounts(count, players);
        ChatUnique = NewCounts(count, players);
        ChatDoubled = NewCounts(count, players);
        ChatHighest = NewCounts(count, players);
    }

    public int Players { get; }

    public int First { get; }

    public int Count { get; }

    /// <summary>
    /// Combine averages this over the slices instead of adding it: 10 and 12 seconds give 11.
    /// </summary>
    public double Seconds { get; set; }

    public long ReceivedInWindow { get; set; }

    public long Strays { get; set; }

    public int Closed { get; set; }

    public int[] MovesSent { get; }

    public int[] ChatsSent { get; }

    /// <summary>
    /// A player with false here is skipped as a receiver in Combine, yet what it sent still counts
    /// for the others.
    /// </summary>
    public bool[] LoggedIn { get; }

    /// <summary>[receiver in the slice][sender among all the players]</summary>
    public int[][] PositionUnique { get; }

    public int[][] PositionDoubled { get; }

    /// <summary>
    /// Once filled by Of, -1 marks a sender nothing came from, because 0 is a valid first number.
    /// </summary>
    public int[][] PositionHighest { get; }

    public int[][] ChatUnique { get; }

    public int[][] ChatDoubled { get; }

    public int[][] ChatHighest { get; }

    /// <summary>
    /// Kept in the order added; Combine merges the samples of all slices and sorts them.
    /// </summary>
    public List<double> RoundTrips { get; } = [];

    /// <summary>The counts of one run's players.</summary>
    public static SliceReport Of(LoadRun run, long receivedInWindow, IEnumerable<double> roundTrips)
    {
        // Row i stands for player first + i, so the run's clients must be in order of consecutive
        // indices. A run without clients starts at 0 with no rows and so covers nobody.
        var first = run.Clients.Count == 0 ? 0 : run.Clients[0].Index;
        var report = new SliceReport(run.Players, first, run.Clients.Count)
        {
            Seconds = run.Seconds,
            ReceivedInWindow = receivedInWindow,
            Strays = run.Clients.Sum(c => c.Strays),
            Closed = run.Clients.Count(c => c.Closed),
        };
        report.RoundTrips.AddRange(roundTrips);
        for (var i = 0; i < run.Clients.Count; i++)
        {
            var client = run.Clients[i];
            report.MovesSent[i] = client.MovesSent;
            report.ChatsSent[i] = client.ChatsSent;
            report.LoggedIn[i] = client.ServerId is not null;
            // The player's own column is copied too; Combine decides which of its numbers count.
            for (var sender = 0; sender < run.Players; sender++)
            {
                report.PositionUnique[i][sender] = client.Positions.UniqueFrom(sender);
                report.PositionDoubled[i][sender] = client.Positions.DoubledFrom(sender);
                report.PositionHighest[i][sender] = client.Positions.HighestFrom(sender);
                report.ChatUnique[i][sender] = client.Chats.UniqueFrom(sender);
                report.ChatDoubled[i][sender] = client.Chats.DoubledFrom(sender);
                report.ChatHighest[i][sender] = client.Chats.HighestFrom(sender);
            }
        }

        return report;
    }

    /// <summary>
    /// The figures of all the slices: each logged-in receiver should have every move of every other player
    /// and every chat of every player (its own included); what it lacks of a sender's count is lost.
    /// </summary>
    public static LoadResult Combine(IReadOnlyList<SliceReport> slices)
    {
        // The first slice sets the player count the others must match, so at least one slice is
        // required.
        var players = slices[0].Players;
        var moves = new int[players];
        var chats = new int[players];
        var covered = new bool[players];
        foreach (var slice in slices)
        {
            if (slice.Players != players)
            {
                throw new InvalidOperationException($"Failed to combine the slices: one counts {slice.Players} players, another {players}.");
            }

            for (var i = 0; i < slice.Count; i++)
            {
                var index = slice.First + i;
                // Slices starting at 0 and 50 with 50 players each fill 100 places; if the second
                // started at 49, it would be refused at player 49 before overwriting that player's
                // counts.
                if (covered[index])
                {
                    throw new InvalidOperationException($"Failed to combine the slices: player {index} is in two of them.");
                }

                covered[index] = true;
                moves[index] = slice.MovesSent[i];
                chats[index] = slice.ChatsSent[i];
            }
        }

        // IndexOf gives -1 when no false is left, so the branch is taken only for a real gap:
        // true, false, true gives player 1.
        if (Array.IndexOf(covered, false) is var missing and >= 0)
        {
            throw new InvalidOperationException($"Failed to combine the slices: player {missing} is in none of them.");
        }

        // Widened to long before adding, because Sum over int throws once the total passes the int
        // range.
        long totalMoves = moves.Sum(n => (long)n), totalChats = chats.Sum(n => (long)n);
        long loggedIn = 0, expectedPositions = 0, receivedPositions = 0, receivedChats = 0, lost = 0, doubled = 0;
        // This needs a second pass: a receiver is compared with senders from every slice, whose
        // counts are complete only after the first loop.
        foreach (var slice in slices)
        {
            for (var i = 0; i < slice.Count; i++)
            {
                if (!slice.LoggedIn[i])
                {
                    continue;
                }

                var self = slice.First + i;
                loggedIn++;
                // Its own moves are not sent back to it. With 10, 20 and 30 moves sent, player 0
                // should get 50.
                expectedPositions += totalMoves - moves[self];
                for (var sender = 0; sender < players; sender++)
                {
                    if (sender != self)
                    {
                        // Clamped per sender, so that a surplus from one cannot hide a loss from
                        // another: 8 of 10 adds 2, while 11 of 10 adds 0 and not -1.
                        lost += Math.Max(0, moves[sender] - slice.PositionUnique[i][sender]);
                    }

                    // Outside the self check, since a player's own chats do come back to it.
                    lost += Math.Max(0, chats[sender] - slice.ChatUnique[i][sender]);
                    // Repeats are part of the received figures as well as of the doubled one, so
                    // received may exceed expected even when numbers were lost.
                    receivedPositions += slice.PositionUnique[i][sender] + slice.PositionDoubled[i][sender];
                    receivedChats += slice.ChatUnique[i][sender] + slice.ChatDoubled[i][sender];
                    doubled += slice.PositionDoubled[i][sender] + slice.ChatDoubled[i][sender];
                }
            }
        }

        // Every logged-in receiver is due all chats, its own included: 3 receivers and 40 chats
        // make 120. The product is computed in long because loggedIn is one.
        return new LoadResult(
            players,
            (int)loggedIn,
            slices.Average(s => s.Seconds),
            totalMoves + totalChats,
            slices.Sum(s => s.ReceivedInWindow),
            expectedPositions,
            loggedIn * totalChats,
            receivedPositions,
            receivedChats,
            lost,
            doubled,
            slices.Sum(s => s.Strays),
            slices.Sum(s => s.Closed),
            [.. slices.SelectMany(s => s.RoundTrips).Order()]);
    }

    /// <summary>
    /// Replaces an existing file. The data carries no field names or version, so Read must take the
    /// same fields with the same types in the same order.
    /// </summary>
    public void Write(string path)
    {
        using var writer = new BinaryWriter(File.Create(path));
        writer.Write(Players);
        writer.Write(First);
        writer.Write(Count);
        writer.Write(Seconds);
        writer.Write(ReceivedInWindow);
        writer.Write(Strays);
        writer.Write(Closed);
        for (var i = 0; i < Count; i++)
        {
            writer.Write(MovesSent[i]);
            writer.Write(ChatsSent[i]);
            writer.Write(LoggedIn[i]);
            // Each player's record holds its row from every table in turn. No row length is
            // stored, since it equals Players from the header.
            foreach (var counts in CountTables())
            {
                foreach (var n in counts[i])
                {
                    writer.Write(n);
                }
            }
        }

        // The number of samples does not follow from the header, so it leads them.
        writer.Write(RoundTrips.Count);
        foreach (var ms in RoundTrips)
        {
            writer.Write(ms);
        }
    }

    public static SliceReport Read(string path)
    {
        using var reader = new BinaryReader(File.OpenRead(path));
        // C# evaluates arguments and then initializers from left to right, so these reads follow
        // the order in Write; rearranging them would assign the wrong fields.
        var report = new SliceReport(reader.ReadInt32(), reader.ReadInt32(), reader.ReadInt32())
        {
            Seconds = reader.ReadDouble(),
            ReceivedInWindow = reader.ReadInt64(),
            Strays = reader.ReadInt64(),
            Closed = reader.ReadInt32(),
        };
        for (var i = 0; i < report.Count; i++)
        {
            report.MovesSent[i] = reader.ReadInt32();
            report.ChatsSent[i] = reader.ReadInt32();
            report.LoggedIn[i] = reader.ReadBoolean();
            // The list refers to the report's own arrays, so the values stored through it land in
            // the report.
            foreach (var counts in report.CountTables())
            {
                for (var sender = 0; sender < report.Players; sender++)
                {
                    counts[i][sender] = reader.ReadInt32();
                }
            }
        }

        var samples = reader.ReadInt32();
        for (var i = 0; i < samples; i++)
        {
            report.RoundTrips.Add(reader.ReadDouble());
        }

        return report;
    }

    /// <summary>
    /// The lambda runs once per receiver and gives each row an array of its own; a shared row would
    /// mix the receivers' counts.
    /// </summary>
    private static int[][] NewCounts(int receivers, int senders) => [.. Enumerable.Range(0, receivers).Select(_ => new int[senders])];

    /// <summary>
    /// Write and Read both walk this order, so changing it or adding a table changes the file
    /// format.
    /// </summary>
    private int[][][] CountTables() => [PositionUnique, PositionDoubled, PositionHighest, ChatUnique, ChatDoubled, ChatHighest];
}
