namespace Kiln.Net;

public enum NetTCPStatus
{
    /// <summary>No socket.</summary>
    None = 0,

    /// <summary>The receive loop has ended; the next update closes the connection.</summary>
    Close = 1,

    /// <summary>An asynchronous connect is pending.</summary>
    Connecting = 2,

    /// <summary>Established; packets flow.</summary>
    Connected = 3,

    /// <summary>The connect completed without a connection.</summary>
    Error = 4,
}
