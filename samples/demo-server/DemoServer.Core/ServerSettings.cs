namespace DemoServer;

/// <summary>The limits the server holds every peer to.</summary>
public sealed record ServerSettings
{
    public static ServerSettings Default { get; } = new();

    /// <summary>The most bytes queued for one peer; a peer whose queue would grow past it is disconnected.</summary>
    public long SendQueueLimit { get; init; } = 16 * 1024 * 1024;

    /// <summary>How long a new peer has to send its preamble.</summary>
    public TimeSpan PreambleTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long a peer may go with no byte moving either way before it is closed.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>The rooms the room list names; players who log in join the first.</summary>
    public IReadOnlyList<string> Rooms { get; init; } =
        ["Meadow", "Harbour", "Forge", "Orchard", "Lighthouse", "Quarry", "Mill", "Market", "Old Bridge", "Well", "Watchtower", "Marsh"];

    /// <summary>The offset of the server's zone from UTC in seconds, east positive.</summary>
    public int Timezone { get; init; }

    /// <summary>The bytes a burst keeps queued ahead of the socket; it waits for the peer to read the rest.</summary>
    public long BurstWindow => Math.Min(SendQueueLimit, 1024 * 1024);
}
