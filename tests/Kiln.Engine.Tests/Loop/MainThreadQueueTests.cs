/*
 * Checks that work handed to MainThreadQueue waits for the next Host.Step and runs there on the
 * main thread, in the order each producer posted it. Await continuations take the same route
 * through the queue's SynchronizationContext, so they also need a stepped frame to finish.
 */
using Kiln.Engine.Loop;

namespace Kiln.Engine.Tests.Loop;

public sealed class MainThreadQueueTests : EngineTest
{
    [Fact]
    public void WorkPostedFromOtherThreadsRunsOnTheMainThreadAtTheNextFrame()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // A plain list needs no lock here, because the posted actions add to it during Host.Step
        // on one thread.
        var ran = new List<(int Thread, int Value)>();
        var producers = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // With i below 250, dividing by 1000 gives the producer back: 2007 is item 7 of
                // producer 2.
                var value = (p * 1000) + i;
                MainThreadQueue.Post(() => ran.Add((Environment.CurrentManagedThreadId, value)));
            }
        })).ToArray();
        Array.ForEach(producers, producer => producer.Start());
        Array.ForEach(producers, producer => producer.Join());
        Assert.Empty(ran);

        Host.Step(Frame);

        Assert.Equal(1000, ran.Count);
        Assert.All(ran, item => Assert.Equal(mainThread, item.Thread));
        // Each producer's items keep their order.
        foreach (var group in ran.GroupBy(item => item.Value / 1000))
        {
            Assert.Equal(group.Select(item => item.Value).Order(), group.Select(item => item.Value));
        }
    }

    [Fact]
    public void WorkPostedWhilePumpingWaitsForTheNextFrameAndFailuresDoNotStopTheRest()
    {
        var frames = new List<int>();
        MainThreadQueue.Post(() => throw new InvalidOperationException("broken item"));
        // The outer action runs in frame 1 and posts the inner one during the pump, so the inner
        // one records frame 2. The throwing item ahead of it must not stop either.
        MainThreadQueue.Post(() => MainThreadQueue.Post(() => frames.Add(Time.frameCount)));
        MainThreadQueue.Post(() => frames.Add(Time.frameCount));

        Host.Step(Frame);
        Assert.Equal([1], frames);
        Host.Step(Frame);
        Assert.Equal([1, 2], frames);
    }

    [Fact]
    public void AwaitedContinuationsComeBackToTheMainThread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var continuationThread = 0;
        // The test runner installs a context of its own around the test; put the engine's back for this test.
        var runnerContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThreadQueue.SynchronizationContext);
        Task task;
        try
        {
            // Runs on this thread up to the await, which captures the context set above.
            task = Continue();
            Assert.False(task.IsCompleted);
            // The continuation runs only while a frame is stepped, so the loop alternates short
            // sleeps with steps; 200 rounds bound the wait if it never comes.
            for (var i = 0; i < 200 && !task.IsCompleted; i++)
            {
                Thread.Sleep(5);
                Host.Step(Frame);
            }
        }
        finally
        {
            // Restored on failure too, or the runner's own continuations would land in the
            // engine's queue.
            SynchronizationContext.SetSynchronizationContext(runnerContext);
        }

        Assert.True(task.IsCompleted);
        Assert.Equal(mainThread, continuationThread);

        async Task Continue()
        {
            await Task.Run(() => Thread.Sleep(20));
            continuationThread = Environment.CurrentManagedThreadId;
        }
    }
}
