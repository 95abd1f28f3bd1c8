namespace Kiln.Net;

public enum NetHTTPStatus
{
    /// <summary>Idle or finished; the manager drops the request.</summary>
    Close = 0,

    /// <summary>Under way.</summary>
    Linking = 1,

    /// <summary>A success reply was received; waiting for the main thread.</summary>
    OK = 2,

    /// <summary>Failed; waiting for the main thread.</summary>
    Error = 3,
}
