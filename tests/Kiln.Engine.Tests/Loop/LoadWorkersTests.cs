/*
 * Checks how LoadWorkers runs jobs away from the main thread: jobs sent by several threads at
 * once, a job sent to sleeping workers, a job that throws and the wait until idle. Jobs report
 * through interlocked counters and events, and the tests step the host before they look at what
 * reached the main thread.
 */
using Kiln.Engine.Loop;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Tests.Loop;

public sealed class LoadWorkersTests : EngineTest
{
    [Fact]
    public void JobsFromManyThreadsRunOnceEachOffTheMainThread()
    {
        const int Senders = 4;
        const int JobsEach = 2_000;
        var runs = new int[Senders * JobsEach];
        var onMain = 0;
        var done = new CountdownEvent(runs.Length);
        var senders = Enumerable.Range(0, Senders).Select(s => new Thread(() =>
        {
            for (var j = 0; j < JobsEach; j++)
            {
                // Each sender fills its own block of slots, so sender 1 with job 5 gets 2005. A
                // slot that ends at 0 or 2 shows a lost or repeated job.
                var index = (s * JobsEach) + j;
                LoadWorkers.Run(() =>
                {
                    Interlocked.Increment(ref runs[index]);
                    if (MainThreadQueue.IsMainThread)
                    {
                        Interlocked.Increment(ref onMain);
                    }
                    // Signalled last, so both counters are final once the countdown reaches zero.
                    done.Signal();
                });
            }
        })).ToArray();
        foreach (var sender in senders)
        {
            sender.Start();
        }
        foreach (var sender in senders)
        {
            sender.Join();
        }

        Assert.True(done.Wait(TimeSpan.FromSeconds(20)), $"{done.CurrentCount} of {runs.Length} jobs never ran");
        Assert.All(runs, count => Assert.Equal(1, count));
        Assert.Equal(0, onMain);
    }

    [Fact]
    public void AJobAfterTheWorkersFellAsleepStillRuns()
    {
        for (var round = 0; round < 5; round++)
        {
            // Four times StayAwake gives the workers time to fall asleep, so the next job has to
            // wake them.
            Thread.Sleep(LoadWorkers.StayAwake * 4);
            using var ran = new ManualResetEventSlim();
            LoadWorkers.Run(ran.Set);
            Assert.True(ran.Wait(TimeSpan.FromSeconds(10)), $"the job of round {round} never ran");
        }
    }

    [Fact]
    public void AThrowingJobIsLoggedAndTheWorkersGoOn()
    {
        var lines = new List<(string Message, LogType Type)>();
        Log.MessageReceived += (message, _, type) => lines.Add((message, type));
        using var after = new ManualResetEventSlim();
        LoadWorkers.Run(() => throw new InvalidOperationException("decoder broke"));
        LoadWorkers.Run(after.Set);

        Assert.True(after.Wait(TimeSpan.FromSeconds(10)));
        // The event proves only that the second job ran; the throwing one may still be busy on
        // another worker, so wait for idle before stepping.
        Assert.True(LoadWorkers.WaitUntilIdle(TimeSpan.FromSeconds(30)));
        Host.Step(Frame);
        Assert.Contains(("InvalidOperationException: decoder broke", LogType.Exception), lines);
    }

    [Fact]
    public void WaitingUntilIdleWaitsForTheStartedJobsAndWhatTheyPost()
    {
        using var gate = new ManualResetEventSlim();
        var posted = false;
        LoadWorkers.Run(() =>
        {
            gate.Wait();
            MainThreadQueue.Post(() => posted = true);
        });

        // The gate still holds the job, so this short wait has to run out.
        Assert.False(LoadWorkers.WaitUntilIdle(TimeSpan.FromMilliseconds(50)));
        gate.Set();
        Assert.True(LoadWorkers.WaitUntilIdle(TimeSpan.FromSeconds(30)));
        // The job posted its action before it ended, so one step is enough to run it.
        Host.Step(Frame);
        Assert.True(posted);
    }
}
