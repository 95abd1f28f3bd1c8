namespace DemoServer;

/// <summary>Framing constants of the game protocol, as the server sees it.</summary>
public static class Wire
{
    /// <summary>The 23 bytes a client sends first, before any packet.</summary>
    public const string Preamble = "wcgl_ubkvyb------------";

    /// <summary>Client packet header: length (4), sequence index (1), command (2).</summary>
    public const int ClientHeaderSize = 7;

    /// <summary>Server packet header: length (4), command (2).</summary>
    public const int ServerHeaderSize = 6;

    /// <summary>The largest body either side accepts.</summary>
    public const int MaxBodySize = 10485759;
}
