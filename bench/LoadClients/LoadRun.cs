using System.Diagnostics;

namespace Kiln.LoadClients;

/// <summary>
/// N players on one pump thread against one server: all log in, then each sends MOVE at 10 Hz and CHAT every
/// 5 s for the run's length, then the pump drains until each player has what it should (or a grace time
/// ends), and the streams are counted.
/// </summary>
public sealed class LoadRun
{
    public static readonly long MovePeriod = Stopwatch.Frequency / 10;
    public static readonly long ChatPeriod = Stopwatch.Frequency * 5;

    private readonly Dictionary<int, int> indexById = [];

    public LoadRun(string schemaFile, int port, int clients, double seconds)
    {
        SchemaFile = schemaFile;
        Port = port;
        Seconds = seconds;
        Clients = [.. Enumerable.Range(0, clients).Select(i => new LoadClient(i, clients))];
        Pump = new Pump(this, Clients);
    }

    public string SchemaFile { get; }

    public int Port { get; }

    public double Seconds { get; }

    public IReadOnlyList<LoadClient> Clients { get; }

    public Pump Pump { get; }

    /// <summary>Timestamp at which every player starts sending.</summary>
    public long Start { get; private set; }

    public long End { get; private set; }

    public long StartUnixMilliseconds { get; private set; }

    public int[] MovesSent { get; private set; } = [];

    public int[] ChatsSent { get; private set; } = [];

    public long TotalMoves { get; private set; }

    public long TotalChats { get; private set; }

    public static TimeSpan LoginPatience { get; } = TimeSpan.FromSeconds(90);

    public static TimeSpan DrainPatience { get; } = TimeSpan.FromSeconds(20);

    public LoadResult Run()
    {
        Pump.Run();
        var roundTrips = Pump.RoundTrips.Order().ToArray();
        var logged = Clients.Count(c => c.ServerId is not null);
        long lost = 0;
        foreach (var client in Clients.Where(c => c.ServerId is not null))
        {
            lost += client.Positions.Lost(MovesSent, client.Index) + client.Chats.Lost(ChatsSent, -1);
        }

        return new LoadResult(
            Clients.Count,
            logged,
            Stopwatch.GetElapsedTime(Start, End).TotalSeconds,
            TotalMoves + TotalChats,
            Pump.ReceivedInWindow,
            Clients.Where(c => c.ServerId is not null).Sum(c => TotalMoves - MovesSent[c.Index]),
            logged * TotalChats,
            Clients.Sum(c => c.Positions.Received),
            Clients.Sum(c => c.Chats.Received),
            lost,
            Clients.Sum(c => c.Positions.Doubled + c.Chats.Doubled),
            Clients.Sum(c => c.Strays),
            Clients.Count(c => c.Closed),
            roundTrips);
    }

    /// <summary>The player index of a server id; -1 for an id no player of this run has.</summary>
    public int IndexOf(int serverId) => indexById.GetValueOrDefault(serverId, -1);

    /// <summary>Once every player has logged in or given up: numbers the players by server id and sets their timers.</summary>
    public void BeginSending()
    {
        foreach (var client in Clients.Where(c => c.ServerId is not null))
        {
            indexById[client.ServerId!.Value] = client.Index;
        }

        Start = Stopwatch.GetTimestamp();
        StartUnixMilliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        End = Start + (long)(Seconds * Stopwatch.Frequency);
        // Spread the players evenly over the periods, so that sends do not come in waves; the first one
        // sends both at once.
        foreach (var client in Clients)
        {
            client.NextMove = Start + MovePeriod * client.Index / Clients.Count;
            client.NextChat = Start + ChatPeriod * client.Index / Clients.Count;
        }
    }

    /// <summary>Once the sending has stopped: what each player sent, which is what the others should receive.</summary>
    public void EndSending()
    {
        MovesSent = [.. Clients.Select(c => c.MovesSent)];
        ChatsSent = [.. Clients.Select(c => c.ChatsSent)];
        TotalMoves = MovesSent.Sum(n => (long)n);
        TotalChats = ChatsSent.Sum(n => (long)n);
    }
}
