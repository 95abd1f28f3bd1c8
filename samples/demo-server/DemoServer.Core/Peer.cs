using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace DemoServer;

/// <summary>
/// One client of the server: checks its preamble, reads its packets in order with their sequence index,
/// and writes the packets queued for it from one writer task. What it holds is bounded: its send queue by
/// the settings, the body being read by the bytes that have arrived.
/// </summary>
public sealed class Peer : IAsyncDisposable
{
    private static readonly byte[] PreambleBytes = Encoding.UTF8.GetBytes(Wire.Preamble);

    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly SendQueue queue;
    private readonly CancellationTokenSource closing = new();
    private readonly byte[] receive = new byte[8192];
    private readonly BodyBuffer body = new();
    private readonly long connectedAt = Environment.TickCount64;
    private int receiveStart;
    private int receiveEnd;
    private byte expectedIndex;
    private long lastActivity;
    private volatile bool greeted;
    private string? closeReason;
    private int disposed;

    public Peer(int id, TcpClient client, long sendQueueLimit)
    {
        Id = id;
        this.client = client;
        client.NoDelay = true;
        stream = client.GetStream();
        queue = new SendQueue(sendQueueLimit);
        lastActivity = connectedAt;
    }

    public int Id { get; }

    /// <summary>The name given at login; none before.</summary>
    public string? Name { get; set; }

    public PeerStats Stats => new(Id, Name, queue.Bytes, queue.Peak, body.Filled, body.Held);

    /// <summary>Reads the preamble, then calls <paramref name="handle"/> for each packet, until the peer leaves.</summary>
    public async Task ReadAsync(Func<Peer, int, byte[], Task> handle)
    {
        var preamble = new byte[PreambleBytes.Length];
        await ReadExactAsync(preamble, endIsLeaving: false);
        if (!preamble.AsSpan().SequenceEqual(PreambleBytes))
        {
            throw new ProtocolException("Failed to accept a peer: the preamble is wrong.");
        }

        greeted = true;
        var header = new byte[Wire.ClientHeaderSize];
        while (await ReadExactAsync(header, endIsLeaving: true))
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(header);
            if (length < 3 || length - 3 > Wire.MaxBodySize)
            {
                throw new ProtocolException($"Failed to read a packet: length field {length} is out of range.");
            }

            if (header[4] != expectedIndex)
            {
                throw new ProtocolException($"Failed to read a packet: sequence index {header[4]}, expected {expectedIndex}.");
            }

            expectedIndex++;
            var command = BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(5));
            await ReadBodyAsync((int)(length - 3));
            await handle(this, command, body.Take());
        }
    }

    /// <summary>
    /// Queues one server packet without waiting. False when the queue would go past its bound; a packet for
    /// a peer that is closing is dropped.
    /// </summary>
    public bool TrySend(int command, byte[] body) => TrySendFramed(Frame(command, body));

    /// <summary>As <see cref="TrySend"/>, for a packet framed once by <see cref="Frame"/> and shared by many peers (it is only read).</summary>
    public bool TrySendFramed(byte[] framed) =>
        queue.TryAdd(framed) || closing.IsCancellationRequested;

    /// <summary>Waits until a packet of <paramref name="bodySize"/> bytes keeps the queue within <paramref name="window"/>.</summary>
    public Task WaitForRoomAsync(int bodySize, long window) =>
        queue.WaitForRoomAsync(Wire.ServerHeaderSize + bodySize, window, closing.Token);

    /// <summary>The log line for a packet of <paramref name="bodySize"/> bytes that did not fit the queue.</summary>
    public string QueueFull(int bodySize) =>
        $"Failed to queue a packet of {Wire.ServerHeaderSize + bodySize} bytes for 'peer {Id}': its send queue holds {queue.Bytes} bytes and its bound is {queue.Limit}.";

    /// <summary>Writes queued packets, batching those that wait, until the peer closes.</summary>
    public async Task WriteAsync()
    {
        // Not disposed: that would flush, a blocking write to a peer that may have stopped reading.
        var buffered = new BufferedStream(stream, 64 * 1024);
        var reader = queue.Reader;
        while (await reader.WaitToReadAsync(closing.Token))
        {
            while (reader.TryRead(out var framed))
            {
                await buffered.WriteAsync(framed, closing.Token);
                queue.Written(framed);
                Touch();
            }

            await buffered.FlushAsync(closing.Token);
            Touch();
        }
    }

    /// <summary>Why the peer should be closed at <paramref name="now"/> (milliseconds of <see cref="Environment.TickCount64"/>), or null.</summary>
    public string? Overdue(long now, ServerSettings settings)
    {
        if (!greeted && now - connectedAt > settings.PreambleTimeout.TotalMilliseconds)
        {
            return $"Failed to accept 'peer {Id}': no preamble within {settings.PreambleTimeout.TotalSeconds} s.";
        }

        if (now - Interlocked.Read(ref lastActivity) > settings.IdleTimeout.TotalMilliseconds)
        {
            return $"Failed to serve 'peer {Id}': no byte moved either way for {settings.IdleTimeout.TotalSeconds} s.";
        }

        return null;
    }

    /// <summary>Marks the peer as closing for <paramref name="reason"/>; false when it already was.</summary>
    public bool TryClose(string reason) => Interlocked.CompareExchange(ref closeReason, reason, null) is null;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        // The socket goes first, so that nothing blocked on it waits for the cancellation.
        client.Dispose();
        await closing.CancelAsync().ConfigureAwait(false);
        queue.Close();
    }

    /// <summary>A server packet: length, command, body.</summary>
    public static byte[] Frame(int command, byte[] body)
    {
        var framed = new byte[Wire.ServerHeaderSize + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 2));
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(4), (ushort)command);
        body.CopyTo(framed, Wire.ServerHeaderSize);
        return framed;
    }

    /// <summary>Fills <paramref name="target"/>; false when the peer left before its first byte and <paramref name="endIsLeaving"/>.</summary>
    private async ValueTask<bool> ReadExactAsync(byte[] target, bool endIsLeaving)
    {
        var got = 0;
        while (got < target.Length)
        {
            if (receiveStart == receiveEnd && await FillAsync() == 0)
            {
                return got == 0 && endIsLeaving ? false : throw new EndOfStreamException();
            }

            var count = Math.Min(target.Length - got, receiveEnd - receiveStart);
            receive.AsSpan(receiveStart, count).CopyTo(target.AsSpan(got));
            receiveStart += count;
            got += count;
        }

        return true;
    }

    private async ValueTask ReadBodyAsync(int length)
    {
        body.Start(length);
        while (!body.IsComplete)
        {
            var free = body.Free();
            if (receiveStart < receiveEnd)
            {
                var count = Math.Min(free.Length, receiveEnd - receiveStart);
                receive.AsMemory(receiveStart, count).CopyTo(free);
                receiveStart += count;
                body.Advance(count);
            }
            else
            {
                // Past what has arrived, read straight into the body's free room.
                var count = await ReceiveAsync(free);
                if (count == 0)
                {
                    throw new EndOfStreamException();
                }

                body.Advance(count);
            }
        }
    }

    private async ValueTask<int> FillAsync()
    {
        receiveStart = 0;
        receiveEnd = await ReceiveAsync(receive);
        return receiveEnd;
    }

    private async ValueTask<int> ReceiveAsync(Memory<byte> into)
    {
        var count = await stream.ReadAsync(into, closing.Token);
        if (count > 0)
        {
            Touch();
        }

        return count;
    }

    private void Touch() => Interlocked.Exchange(ref lastActivity, Environment.TickCount64);
}
