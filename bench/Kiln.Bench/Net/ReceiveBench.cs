/*
 * Measures how fast bursts from a local PacketBlaster are taken in, over two connections opened in
 * Setup. Each benchmark sends one trigger and returns once a full burst has been counted. The
 * connection counts in its listener while LocalUpdate is polled, and the plain loop parses packets
 * out of a small staging buffer.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Kiln.Net;

namespace Kiln.Bench.Net;

/// <summary>
/// Server packets of 64-byte bodies received through a loopback socket and handed to a C# listener: the
/// connection (receive thread, queue, per-frame delivery driven here as the main thread) beside a plain
/// blocking read-and-parse loop on one thread (the baseline). One operation is one packet.
/// </summary>
[MemoryDiagnoser]
public class ReceiveBench
{
    private const int PacketsPerBurst = 100_000;
    private PacketBlaster blaster = null!;
    private NetTCP tcp = null!;
    private Socket raw = null!;
    /// <summary>
    /// Grows across invocations and is not reset, so Connection waits for a target relative to its
    /// current value.
    /// </summary>
    private long received;
    private long bodyBytes;

    [GlobalSetup]
    public void Setup()
    {
        blaster = new PacketBlaster(PacketsPerBurst);
        tcp = new NetTCP();
        var connected = false;
        tcp.Dispatcher.AddListener(NetEvent.CONNECTED, () => connected = true);
        tcp.Dispatcher.AddListener(NetEvent.RECV_PACKET, (_, arg) =>
        {
            received++;
            bodyBytes += ((NetPacket)arg!).Body.Length;
        });
        tcp.Connect("127.0.0.1", blaster.Port, 10f);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!connected && DateTime.UtcNow < deadline)
        {
            tcp.LocalUpdate();
        }

        if (!connected)
        {
            throw new InvalidOperationException("Failed to connect 'the benchmark connection': no NET_CONNECTED.");
        }

        raw = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        raw.Connect(IPAddress.Loopback, blaster.Port);
        // The server reads a preamble before it looks for triggers; without this, the first
        // trigger would be taken as part of it and no burst would come.
        raw.Send(Encoding.UTF8.GetBytes(NetTCP.FIRST_BYTES));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        tcp.Close();
        raw.Dispose();
        blaster.Dispose();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = PacketsPerBurst)]
    public long PlainSocketLoop()
    {
        // A length of 3 and the three bytes it covers: 7 in all, the trigger size of
        // PacketBlaster.
        raw.Send([0, 0, 0, 3, 0, 0, 1]);
        // Can be local because a burst ends on a packet boundary and the loop consumes it whole,
        // leaving nothing for the next call.
        var staging = new byte[4096];
        int start = 0, end = 0;
        long got = 0;
        while (got < PacketsPerBurst)
        {
            if (end - start < 6)
            {
                Refill(staging, ref start, ref end, 6);
            }

            // The length includes the 2-byte command, so 66 on the wire means a body of 64.
            var size = (int)BinaryPrimitives.ReadUInt32BigEndian(staging.AsSpan(start)) - 2;
            start += 6;
            if (end - start < size)
            {
                Refill(staging, ref start, ref end, size);
            }

            var body = staging.AsSpan(start, size).ToArray();
            start += size;
            got++;
            bodyBytes += body.Length;
        }

        return got;
    }

    [Benchmark(OperationsPerInvoke = PacketsPerBurst)]
    public long Connection()
    {
        var target = received + PacketsPerBurst;
        tcp.Send(1, []);
        while (received < target)
        {
            tcp.LocalUpdate();
        }

        return received;
    }

    /// <summary>
    /// Moves the unread bytes to the front, then receives until the needed count is there; needed
    /// must fit in staging. After a full 4096 bytes, 58 packets of 70 leave 36: a header and 30
    /// body bytes, which move to index 0.
    /// </summary>
    private void Refill(byte[] staging, ref int start, ref int end, int needed)
    {
        var staged = end - start;
        staging.AsSpan(start, staged).CopyTo(staging);
        start = 0;
        end = staged;
        while (end < needed)
        {
            end += raw.Receive(staging, end, staging.Length - end, SocketFlags.None);
        }
    }
}
