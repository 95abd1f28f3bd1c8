namespace DemoServer;

/// <summary>Command numbers the demo server serves.</summary>
public static class DemoCommand
{
    /// <summary>Any body; the server sends it back under the same number.</summary>
    public const int Echo = 1;

    /// <summary>String name; answered by <see cref="LoginOk"/>.</summary>
    public const int Login = 1001;

    /// <summary>Int32 player id, String name.</summary>
    public const int LoginOk = 1002;

    /// <summary>Float32 x, Float32 y; sent on to every other player as <see cref="Position"/>.</summary>
    public const int Move = 2001;

    /// <summary>Int32 player id, Float32 x, Float32 y.</summary>
    public const int Position = 2002;

    /// <summary>String text; sent to every player as <see cref="ChatMessage"/>.</summary>
    public const int Chat = 3001;

    /// <summary>Int32 player id, String name, String text.</summary>
    public const int ChatMessage = 3002;

    /// <summary>Int32 count, Int32 seed, Int32 largest body; answered by that many <see cref="BurstPacket"/>s.</summary>
    public const int Burst = 9001;

    /// <summary>Int32 sequence number, then filler bytes; see <see cref="BurstBody"/>.</summary>
    public const int BurstPacket = 9002;
}
