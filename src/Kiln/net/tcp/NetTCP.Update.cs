namespace Kiln.Net;

public sealed partial class NetTCP
{
    /// <summary>
    /// The per-frame step on the main thread: the connect time-out, the late events, then every received
    /// packet to the "NET_RECV_PACKET" listeners, then the close of a connection whose receive loop ended.
    /// </summary>
    public void LocalUpdate()
    {
        if (Status == NetTCPStatus.Connecting)
        {
            if (NetClock.Now < Endtime)
            {
                return;
            }

            if (Detach(onlyWhileConnecting: true))
            {
                dispatcher.Dispatch(NetEvent.CONNECT_FAILURE, Id);
                return;
            }
        }

        dispatcher.LocalUpdate();

        // One read serves both steps: a receive thread that ends after it has queued its last packets
        // is seen as closed only together with all of those packets.
        var current = Status;
        if (current is NetTCPStatus.Connected or NetTCPStatus.Close)
        {
            DeliverPackets();
        }

        if (current == NetTCPStatus.Close)
        {
            Close();
        }
    }

    /// <summary>
    /// Hands each waiting packet, oldest first, to the listeners. A listener that throws costs only its
    /// packet; a new connect made by a listener drops the packets of the old socket.
    /// </summary>
    private void DeliverPackets()
    {
        var started = generation;
        var taken = packets.TakeAll();
        try
        {
            while (taken.TryDequeue(out var next))
            {
                Packet = next;
                try
                {
                    dispatcher.Dispatch(NetEvent.RECV_PACKET, next);
                }
                catch (Exception failure)
                {
                    NetLog.Error($"Failed to handle packet '{next.Name}': {failure.Message.TrimEnd('.')}.");
                }

                if (generation != started)
                {
                    break;
                }
            }
        }
        finally
        {
            packets.Recycle(taken);
        }
    }
}
