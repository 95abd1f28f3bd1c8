/*
 * Checks the byte accounting of SendQueue without a server: the test acts as the writer, taking a
 * packet from Reader and then reporting it through Written.
 */
namespace DemoServer.Tests;

public class SendQueueTests
{
    [Fact]
    public void PacketsAreTakenUpToTheBoundExactlyAndRefusedPastItUntilTheWriterFreesRoom()
    {
        var queue = new SendQueue(100);
        Assert.True(queue.TryAdd(new byte[60]));
        Assert.True(queue.TryAdd(new byte[40]));
        // 60 and 40 fill the limit of 100 exactly, so even one more byte is refused.
        Assert.False(queue.TryAdd(new byte[1]));
        Assert.Equal(100, queue.Bytes);

        Assert.True(queue.Reader.TryRead(out var taken));
        queue.Written(taken);
        Assert.True(queue.TryAdd(new byte[60]));
        Assert.Equal(100, queue.Peak);

        queue.Reader.TryRead(out taken);
        queue.Written(taken!);
        queue.Close();
        Assert.False(queue.TryAdd(new byte[1]));
        // Closing refuses new packets but leaves the 60 bytes still queued in the count.
        Assert.Equal(60, queue.Bytes);
    }

    [Fact]
    public async Task ABurstWaitsForItsWindowUntilTheWriterTakesAPacket()
    {
        var queue = new SendQueue(1000);
        // An empty queue takes a packet bigger than the window at once.
        await queue.WaitForRoomAsync(500, 100, CancellationToken.None);
        queue.TryAdd(new byte[80]);
        queue.TryAdd(new byte[10]);

        var waiting = queue.WaitForRoomAsync(20, 100, CancellationToken.None);
        // 90 bytes are queued and 20 more would exceed the window of 100; once the 80 are written,
        // 10 + 20 fits.
        Assert.False(waiting.IsCompleted);

        Assert.True(queue.Reader.TryRead(out var taken));
        queue.Written(taken);
        await waiting;
        Assert.Equal(10, queue.Bytes);
    }
}
