/*
 * Frames and parses packets itself on a plain TCP socket. ConnectAsync must come first, since it
 * sets the stream and normally sends the preamble. SendAsync then numbers packets correctly, while
 * WriteAsync and Frame let a test send any bytes or index. Replies are taken one at a time with
 * ReadAsync, or thrown away while waiting for a close.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;

namespace DemoServer.Tests;

/// <summary>A client that writes the protocol's bytes by hand, so that tests can also break it.</summary>
public sealed class RawClient : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly TcpClient client = new();
    private NetworkStream stream = null!;
    /// <summary>
    /// Index of the next packet from SendAsync: starts at 0 and wraps from 255 to 0. Calling Frame
    /// directly does not advance it.
    /// </summary>
    private byte index;

    public static async Task<RawClient> ConnectAsync(int port, bool preamble = true)
    {
        var raw = new RawClient();
        await raw.client.ConnectAsync("127.0.0.1", port);
        raw.stream = raw.client.GetStream();
        if (preamble)
        {
            await raw.WriteAsync(Encoding.UTF8.GetBytes(Wire.Preamble));
        }

        return raw;
    }

    public Task WriteAsync(byte[] bytes) => stream.WriteAsync(bytes).AsTask();

    public Task SendAsync(int command, byte[] body) => WriteAsync(Frame(command, body, index++));

    /// <summary>Sends one packet; false when the server has closed the connection.</summary>
    public async Task<bool> TrySendAsync(int command, byte[] body)
    {
        try
        {
            await SendAsync(command, body);
            // This means only that the socket accepted the bytes; a close by the server may show
            // up no earlier than a later send.
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Layout, big-endian: four bytes of length, one of index, two of command, then the body. The
    /// length leaves out its own four bytes, so a 3-byte body gives a length of 6 and a frame of 10
    /// bytes.
    /// </summary>
    public static byte[] Frame(int command, byte[] body, byte index)
    {
        var framed = new byte[7 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(framed, (uint)(body.Length + 3));
        framed[4] = index;
        BinaryPrimitives.WriteUInt16BigEndian(framed.AsSpan(5), (ushort)command);
        body.CopyTo(framed, 7);
        return framed;
    }

    public async Task<(int Command, byte[] Body)> ReadAsync()
    {
        // One time limit covers header and body, so a silent server fails the test instead of
        // hanging it.
        using var timeout = new CancellationTokenSource(Patience);
        var header = new byte[6];
        await stream.ReadExactlyAsync(header, timeout.Token);
        // Replies carry no index byte, so the length counts two command bytes plus the body: a
        // length of 5 means a 3-byte body.
        var body = new byte[BinaryPrimitives.ReadUInt32BigEndian(header) - 2];
        await stream.ReadExactlyAsync(body, timeout.Token);
        return (BinaryPrimitives.ReadUInt16BigEndian(header.AsSpan(4)), body);
    }

    /// <summary>True when the server closes the connection within the patience.</summary>
    public async Task<bool> IsClosedByServerAsync()
    {
        using var timeout = new CancellationTokenSource(Patience);
        var buffer = new byte[256];
        try
        {
            while (true)
            {
                // Zero bytes mean an orderly close. Data that arrives before it is discarded, so
                // pending replies do not affect the answer.
                if (await stream.ReadAsync(buffer, timeout.Token) == 0)
                {
                    return true;
                }
            }
        }
        catch (IOException)
        {
            // A reset connection surfaces as an exception rather than a zero read, and counts as
            // closed too.
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose() => client.Dispose();
}
