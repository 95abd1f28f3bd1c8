namespace Kiln.Net;

/// <summary>
/// The received packets between the receive thread and the main thread, bounded in bytes: once more than
/// <see cref="ByteLimit"/> bytes wait, the receive thread waits in <see cref="WaitForRoom"/> until the main
/// thread takes them. One lock guards the queue and is held for one queue operation at a time.
/// </summary>
internal sealed class PacketQueue
{
    /// <summary>Bytes a queued packet costs beside its body: its header on the wire.</summary>
    public const int PacketOverhead = 6;

    private readonly object gate = new();
    private Queue<NetPacket> waiting = new();
    private Queue<NetPacket>? spare = new();
    private long waitingBytes;

    public PacketQueue(long byteLimit) => ByteLimit = byteLimit;

    public long ByteLimit { get; set; }

    public long WaitingBytes => Interlocked.Read(ref waitingBytes);

    /// <summary>Appends a packet; true when the queue is now above its limit.</summary>
    public bool Add(NetPacket packet)
    {
        lock (gate)
        {
            waiting.Enqueue(packet);
            waitingBytes += packet.Body.Length + PacketOverhead;
            return waitingBytes > ByteLimit;
        }
    }

    /// <summary>Blocks the receive thread while the queue is above its limit and <paramref name="stopped"/> is false.</summary>
    public void WaitForRoom(Func<bool> stopped)
    {
        lock (gate)
        {
            while (waitingBytes > ByteLimit && !stopped())
            {
                Monitor.Wait(gate, 100);
            }
        }
    }

    /// <summary>
    /// Takes every waiting packet at once, oldest first. The caller hands the emptied queue back with
    /// <see cref="Recycle"/>.
    /// </summary>
    public Queue<NetPacket> TakeAll()
    {
        lock (gate)
        {
            var taken = waiting;
            waiting = spare ?? new Queue<NetPacket>();
            spare = null;
            waitingBytes = 0;
            Monitor.PulseAll(gate);
            return taken;
        }
    }

    public void Recycle(Queue<NetPacket> taken)
    {
        taken.Clear();
        lock (gate)
        {
            spare = taken;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            waiting.Clear();
            waitingBytes = 0;
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Wakes a receive thread waiting for room, so that it can see it has been stopped.</summary>
    public void Wake()
    {
        lock (gate)
        {
            Monitor.PulseAll(gate);
        }
    }
}
