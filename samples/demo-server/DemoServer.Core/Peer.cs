using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using System.Threading.Channels;

namespace DemoServer;

/// <summary>
/// One client of the server: checks its preamble, reads its packets in order with their sequence index,
/// and writes the packets queued for it from one writer task.
/// </summary>
public sealed class Peer : IAsyncDisposable
{
    private static readonly byte[] PreambleBytes = Encoding.UTF8.GetBytes(Wire.Preamble);

    private readonly TcpClient client;
    private readonly NetworkStream stream;
    private readonly Channel<byte[]> outgoing = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(4096)
    {
        SingleReader = true,
        FullMode = BoundedChannelFullMode.Wait,
    });
    private readonly CancellationTokenSource closing = new();
    private byte expectedIndex;
    private int disposed;

    public Peer(int id, TcpClient client)
    {
        Id = id;
        this.client = client;
        client.NoDelay = true;
        stream = client.GetStream();
    }

    public int Id { get; }

    /// <summary>The name given at login; none before.</summary>
    public string? Name { get; set; }

    public CancellationToken Closing => closing.Token;

    /// <summary>Reads the preamble, then calls <paramref name="handle"/> for each packet, until the peer leaves.</summary>
    public async Task ReadAsync(Func<Peer, int, byte[], Task> handle)
    {
        var preamble = new byte[PreambleBytes.Length];
        await stream.ReadExactlyAsync(preamble, closing.Token);
        if (!preamble.AsSpan().SequenceEqual(PreambleBytes))
        {
            throw new ProtocolException("Failed to accept a peer: the preamble is wrong.");
        }

        var header = new byte[Wire.ClientHeaderSize];
        while (true)
        {
            try
            {
                await stream.ReadExactlyAsync(header, closing.Token);
            }
            catch (EndOfStreamException)
            {
                return;
            }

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
            var body = new byte[length - 3];
            await stream.ReadExactlyAsync(body, closing.Token);
            await handle(this, command, body);
        }
    }

    /// <summary>Queues one server packet; waits while the peer's queue is full.</summary>
    public ValueTask SendAsync(int command, byte[] body)
    {
        var framed = new byte[Wire.ServerHeaderSize + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 2));
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(4), (ushort)command);
        body.CopyTo(framed, Wire.ServerHeaderSize);
        return outgoing.Writer.WriteAsync(framed, closing.Token);
    }

    /// <summary>Writes queued packets, batching those that wait, until the peer closes.</summary>
    public async Task WriteAsync()
    {
        using var buffered = new BufferedStream(stream, 64 * 1024);
        var reader = outgoing.Reader;
        while (await reader.WaitToReadAsync(closing.Token))
        {
            while (reader.TryRead(out var framed))
            {
                await buffered.WriteAsync(framed, closing.Token);
            }

            await buffered.FlushAsync(closing.Token);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        await closing.CancelAsync().ConfigureAwait(false);
        outgoing.Writer.TryComplete();
        client.Dispose();
        closing.Dispose();
    }
}
