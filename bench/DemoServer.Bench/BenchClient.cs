/*
 * Carries the demo server's framing over one loopback TCP connection. ConnectAsync is the way to
 * get a usable instance, because it sets both streams. Writes go straight to the socket stream,
 * while reads pass through a 64 KiB buffer over it.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace DemoServer.Bench;

/// <summary>A client of the demo server that speaks its framing: preamble, indexed packets out, packets in.</summary>
public sealed class BenchClient : IDisposable
{
    private readonly TcpClient client = new() { NoDelay = true };
    private NetworkStream stream = null!;
    private BufferedStream reading = null!;
    private readonly byte[] header = new byte[Wire.ServerHeaderSize];
    private byte index;

    public static async Task<BenchClient> ConnectAsync(int port, bool preamble = true)
    {
        var bench = new BenchClient();
        await bench.client.ConnectAsync("127.0.0.1", port);
        bench.stream = bench.client.GetStream();
        bench.reading = new BufferedStream(bench.stream, 64 * 1024);
        if (preamble)
        {
            await bench.WriteAsync(Encoding.UTF8.GetBytes(Wire.Preamble));
        }

        return bench;
    }

    public Task WriteAsync(byte[] bytes) => stream.WriteAsync(bytes).AsTask();

    /// <summary>
    /// The index advances here only; a packet built by calling Frame directly leaves it alone.
    /// </summary>
    public Task SendAsync(int command, byte[] body) => WriteAsync(Frame(command, body, index++));

    public static byte[] Frame(int command, byte[] body, byte index)
    {
        var framed = new byte[Wire.ClientHeaderSize + body.Length];
        // The length counts the index byte, the two command bytes and the body, but not itself: a
        // 10-byte body is declared as 13.
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 3));
        framed[4] = index;
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(5), (ushort)command);
        body.CopyTo(framed, Wire.ClientHeaderSize);
        return framed;
    }

    public async Task<(int Command, byte[] Body)> ReadAsync(CancellationToken cancel)
    {
        // The header buffer is reused by every read, so reads on one client must not overlap.
        await reading.ReadExactlyAsync(header, cancel);
        // The server's length covers the two command bytes and the body, so 12 means a 10-byte
        // body.
        var body = new byte[BinaryPrimitives.ReadUInt32BigEndian(header) - 2];
        await reading.ReadExactlyAsync(body, cancel);
        return (BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)), body);
    }

    public void Dispose() => client.Dispose();
}
