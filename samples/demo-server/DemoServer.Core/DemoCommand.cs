namespace DemoServer;

/// <summary>Command numbers the demo server serves, as the sample game's "net/DemoCmds.lua" declares them.</summary>
public static class DemoCommand
{
    /// <summary>A text; the server sends the body back under the same number.</summary>
    public static int Echo { get; } = DemoSchema.Shared.Command("ECHO");

    /// <summary>String name; answered by <see cref="LoginOk"/>.</summary>
    public static int Login { get; } = DemoSchema.Shared.Command("LOGIN");

    /// <summary>Int32 player id, String name.</summary>
    public static int LoginOk { get; } = DemoSchema.Shared.Command("LOGIN_OK");

    /// <summary>Float32 x, Float32 y; sent on to every other player as <see cref="Position"/>.</summary>
    public static int Move { get; } = DemoSchema.Shared.Command("MOVE");

    /// <summary>Int32 player id, Float32 x, Float32 y.</summary>
    public static int Position { get; } = DemoSchema.Shared.Command("POSITION");

    /// <summary>String text; sent to every player as <see cref="ChatMessage"/>.</summary>
    public static int Chat { get; } = DemoSchema.Shared.Command("CHAT");

    /// <summary>Int32 player id, String name, String text.</summary>
    public static int ChatMessage { get; } = DemoSchema.Shared.Command("CHAT_MESSAGE");

    /// <summary>Int32 count, Int32 seed, Int32 largest body; answered by that many <see cref="BurstPacket"/>s.</summary>
    public static int Burst { get; } = DemoSchema.Shared.Command("BURST");

    /// <summary>Int32 sequence number, then filler bytes; see <see cref="BurstBody"/>.</summary>
    public static int BurstPacket { get; } = DemoSchema.Shared.Command("BURST_PACKET");

    /// <summary>No body; answered by <see cref="ServerTimeOk"/>.</summary>
    public static int ServerTime { get; } = DemoSchema.Shared.Command("SERVER_TIME");

    /// <summary>Int32 Unix time of the server, Int32 offset of its zone from UTC in seconds.</summary>
    public static int ServerTimeOk { get; } = DemoSchema.Shared.Command("SERVER_TIME_OK");

    /// <summary>No body; answered by <see cref="RoomListOk"/>.</summary>
    public static int RoomList { get; } = DemoSchema.Shared.Command("ROOM_LIST");

    /// <summary>String array of room names, Int32 array of the players in each.</summary>
    public static int RoomListOk { get; } = DemoSchema.Shared.Command("ROOM_LIST_OK");
}
