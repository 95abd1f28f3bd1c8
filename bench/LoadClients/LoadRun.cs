using System.Diagnostics;

namespace Kiln.LoadClients;

/// <summary>
/// N players on one pump thread against one server: all log in, then each sends MOVE at 10 Hz and CHAT every
/// 5 s for the run's length, then the pump drains until each player has what it should (or a grace time
/// ends), and the streams are counted. A run may play only a slice of the players, the others being played
/// by other processes; its <see cref="Link"/> then agrees the start with them, and the drain lasts until
/// nothing more arrives.
/// </summary>
public sealed class LoadRun
{
    public static readonly long MovePeriod = Stopwatch.Frequency / 10;
    public static readonly long ChatPeriod = Stopwatch.Frequency * 5;

    private readonly Dictionary<int, int> indexById = [];

    public LoadRun(string schemaFile, int port, int clients, double seconds, int first = 0, int count = -1, SliceLink? link = null)
    {
        SchemaFile = schemaFile;
        Port = port;
        Seconds = seconds;
        Players = clients;
        Link = link;
        Clients = [.. Enumerable.Range(first, count < 0 ? clients - first : count).Select(i => new LoadClient(i, clients))];
        Pump = new Pump(this, Clients);
    }

    /// <summary>All the players, this run's and those of the other slices.</summary>
    public int Players { get; }

    /// <summary>The way to the other slices' processes; null when this run plays every player.</summary>
    public SliceLink? Link { get; }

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

    public static TimeSpan DrainPatience { get; } = TimeSpan.FromSeconds(60);

    /// <summary>How long nothing has to arrive before a slice's drain ends.</summary>
    public static TimeSpan DrainQuiet { get; } = TimeSpan.FromSeconds(3);

    public LoadResult Run() => SliceReport.Combine([RunSlice()]);

    /// <summary>Plays this run's players and counts what they sent and received.</summary>
    public SliceReport RunSlice()
    {
        Pump.Run();
        return Pump.Report;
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
        if (Link is not null)
        {
            // The other slices' ids, and the common start as a timestamp of this process.
            var startUnix = Link.Ready(Clients, indexById);
            var nowUnix = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Start = Stopwatch.GetTimestamp() + (startUnix - nowUnix) * Stopwatch.Frequency / 1000;
            StartUnixMilliseconds = startUnix;
        }

        End = Start + (long)(Seconds * Stopwatch.Frequency);
        // Spread the players evenly over the periods, so that sends do not come in waves; the first one
        // sends both at once.
        foreach (var client in Clients)
        {
            client.NextMove = Start + MovePeriod * client.Index / Players;
            client.NextChat = Start + ChatPeriod * client.Index / Players;
        }
    }

    /// <summary>Once the sending has stopped: what each player sent, which is what the others should receive.</summary>
    public void EndSending()
    {
        MovesSent = new int[Players];
        ChatsSent = new int[Players];
        foreach (var client in Clients)
        {
            MovesSent[client.Index] = client.MovesSent;
            ChatsSent[client.Index] = client.ChatsSent;
        }

        TotalMoves = MovesSent.Sum(n => (long)n);
        TotalChats = ChatsSent.Sum(n => (long)n);
    }
}
