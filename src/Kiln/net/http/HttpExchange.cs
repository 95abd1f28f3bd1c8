namespace Kiln.Net;

/// <summary>
/// One run of a request on the worker threads. Its final state is set once, by compare-and-swap from
/// <see cref="NetHTTPStatus.Linking"/>: a reply and a time-out that race each other cannot both win.
/// </summary>
internal sealed class HttpExchange : IDisposable
{
    private readonly CancellationTokenSource cancel = new();
    private int state = (int)NetHTTPStatus.Linking;
    private long received;
    private long total = -1;

    public NetHTTPStatus State => (NetHTTPStatus)Volatile.Read(ref state);

    public CancellationToken Cancelled => cancel.Token;

    /// <summary>The reply body; written before the state becomes <see cref="NetHTTPStatus.OK"/>.</summary>
    public byte[]? Body { get; private set; }

    public long Received => Interlocked.Read(ref received);

    /// <summary>The announced body length, or -1 when the reply gave none.</summary>
    public long Total => Interlocked.Read(ref total);

    public void Announce(long length) => Interlocked.Exchange(ref total, length);

    public void Progress(long bytes) => Interlocked.Exchange(ref received, bytes);

    public bool TrySucceed(byte[] body)
    {
        Body = body;
        return TryFinish(NetHTTPStatus.OK);
    }

    public bool TryFinish(NetHTTPStatus final) =>
        Interlocked.CompareExchange(ref state, (int)final, (int)NetHTTPStatus.Linking) == (int)NetHTTPStatus.Linking;

    /// <summary>Cancels the platform request if it still runs.</summary>
    public void Abort()
    {
        try
        {
            cancel.Cancel();
        }
        catch (ObjectDisposedException)
        {
        }
    }

    public void Dispose() => cancel.Dispose();
}
