namespace DemoServer;

/// <summary>What the server holds for one peer at a moment.</summary>
/// <param name="QueuedBytes">Bytes queued for the peer and not yet handed to its socket.</param>
/// <param name="PeakQueuedBytes">The most bytes its queue has held at once.</param>
/// <param name="BodyBytesReceived">Bytes received of the body of the packet being read.</param>
/// <param name="BodyBytesHeld">Bytes allocated for the body of the packet being read.</param>
public sealed record PeerStats(int Id, string? Name, long QueuedBytes, long PeakQueuedBytes, int BodyBytesReceived, int BodyBytesHeld)
{
    /// <summary>Bytes that grow with what the peer does: its queue and the body being read.</summary>
    public long HeldBytes => QueuedBytes + BodyBytesHeld;
}
