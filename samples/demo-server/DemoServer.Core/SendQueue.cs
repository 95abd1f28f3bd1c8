using System.Threading.Channels;

namespace DemoServer;

/// <summary>
/// The framed packets waiting for one peer, bounded in bytes: an add past the bound is refused, never waited
/// for. Many threads add; one writer takes.
/// </summary>
public sealed class SendQueue(long limit)
{
    private readonly Channel<byte[]> packets = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private long bytes;
    private long peak;
    private TaskCompletionSource? roomWaiter;

    /// <summary>Bytes queued and not yet handed to the socket.</summary>
    public long Bytes => Volatile.Read(ref bytes);

    /// <summary>The most bytes the queue has held at once.</summary>
    public long Peak => Volatile.Read(ref peak);

    public long Limit { get; } = limit;

    /// <summary>Queues <paramref name="framed"/> unless the queue would hold more than its limit or is closed.</summary>
    public bool TryAdd(byte[] framed)
    {
        var after = Interlocked.Add(ref bytes, framed.Length);
        if (after > Limit || !packets.Writer.TryWrite(framed))
        {
            Interlocked.Add(ref bytes, -framed.Length);
            return false;
        }

        Atomic.Max(ref peak, after);
        return true;
    }

    /// <summary>Waits until <paramref name="size"/> more bytes keep the queue within <paramref name="window"/>, or it is empty.</summary>
    public async Task WaitForRoomAsync(long size, long window, CancellationToken cancel)
    {
        while (!HasRoom(size, window))
        {
            var waiter = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref roomWaiter, waiter);
            // The writer may have made room before it could see the waiter.
            if (HasRoom(size, window))
            {
                return;
            }

            await waiter.Task.WaitAsync(cancel).ConfigureAwait(false);
        }
    }

    /// <summary>The writer's side: the next packet, or null once the queue is closed.</summary>
    public ChannelReader<byte[]> Reader => packets.Reader;

    /// <summary>The writer has handed <paramref name="framed"/> to the socket.</summary>
    public void Written(byte[] framed)
    {
        Interlocked.Add(ref bytes, -framed.Length);
        Interlocked.Exchange(ref roomWaiter, null)?.TrySetResult();
    }

    public void Close() => packets.Writer.TryComplete();

    private bool HasRoom(long size, long window)
    {
        var queued = Bytes;
        return queued == 0 || queued + size <= window;
    }
}
