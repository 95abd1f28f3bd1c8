using Kiln.Net;

namespace Kiln.LoadClients;

/// <summary>One headless player: its connection, its send timers and what it received.</summary>
public sealed class LoadClient
{
    public LoadClient(int index, int players)
    {
        Index = index;
        Positions = new SequenceTally(players);
        Chats = new SequenceTally(players);
    }

    public int Index { get; }

    public NetTCP Tcp { get; } = new();

    /// <summary>The id the server gave this player, once logged in.</summary>
    public int? ServerId { get; set; }

    public bool LoginSent { get; set; }

    public SequenceTally Positions { get; }

    public SequenceTally Chats { get; }

    public int MovesSent { get; set; }

    public int ChatsSent { get; set; }

    public long NextMove { get; set; }

    public long NextChat { get; set; }

    /// <summary>Packets that fit no stream: a command not expected, or a body naming someone it should not.</summary>
    public long Strays { get; set; }

    public bool Closed { get; set; }
}
