using System.Collections.Concurrent;
using System.Diagnostics;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// The background threads that read and decode loads. A worker that runs out of jobs stays awake for a short
/// while before it sleeps, so a stream of loads (each loader starts its next one a frame or two after the last)
/// does not pay a thread wake-up per job; with nothing to load they all sleep. The threads start with the first
/// job.
/// </summary>
public static class LoadWorkers
{
    /// <summary>How long an idle worker keeps looking for a job before it sleeps.</summary>
    public static readonly TimeSpan StayAwake = TimeSpan.FromMilliseconds(0.5);

    private static readonly ConcurrentQueue<Action> Jobs = new();
    private static readonly SemaphoreSlim Signal = new(0);
    private static readonly long StayAwakeTicks = (long)(StayAwake.TotalSeconds * Stopwatch.Frequency);
    private static readonly Lock StartGate = new();
    private static readonly object IdleGate = new();
    private static int awake;
    private static bool started;

    // Jobs handed to Run and not yet ended, guarded by IdleGate.
    private static int unfinished;

    /// <summary>Number of worker threads: one core is left to the main thread, at most eight.</summary>
    public static int Count { get; } = Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>Runs <paramref name="job"/> on a worker. An exception it lets out is logged.</summary>
    public static void Run(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        StartOnce();
        lock (IdleGate)
        {
            unfinished++;
        }
        Jobs.Enqueue(job);
        // A worker looking for jobs takes it; otherwise one sleeping worker is woken. A worker that stops looking
        // checks the queue once more before it sleeps, so no job is left waiting.
        Interlocked.MemoryBarrier();
        if (Volatile.Read(ref awake) == 0 && Signal.CurrentCount < Count)
        {
            Signal.Release();
        }
    }

    /// <summary>
    /// Blocks until every job handed to <see cref="Run"/> so far has ended (and posted what it posts to the main
    /// thread), or <paramref name="timeout"/> has passed; true when they all ended.
    /// </summary>
    public static bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (IdleGate)
        {
            while (unfinished > 0)
            {
                var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
                if (left <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(IdleGate, left);
            }
            return true;
        }
    }

    private static void StartOnce()
    {
        if (Volatile.Read(ref started))
        {
            return;
        }
        lock (StartGate)
        {
            if (started)
            {
                return;
            }
            for (var i = 0; i < Count; i++)
            {
                new Thread(Work) { IsBackground = true, Name = $"Kiln Load {i + 1}" }.Start();
            }
            Volatile.Write(ref started, true);
        }
    }

    private static void Work()
    {
        while (true)
        {
            if (Jobs.TryDequeue(out var job))
            {
                RunJob(job);
                continue;
            }
            if (!StayAwakeForJob() && Jobs.IsEmpty)
            {
                Signal.Wait();
            }
        }
    }

    private static bool StayAwakeForJob()
    {
        Interlocked.Increment(ref awake);
        try
        {
            var until = Stopwatch.GetTimestamp() + StayAwakeTicks;
            var spinner = new SpinWait();
            while (Jobs.IsEmpty)
            {
                if (Stopwatch.GetTimestamp() >= until)
                {
                    return false;
                }
                spinner.SpinOnce(sleep1Threshold: -1);
            }
            return true;
        }
        finally
        {
            Interlocked.Decrement(ref awake);
        }
    }

    private static void RunJob(Action job)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
        finally
        {
            lock (IdleGate)
            {
                if (--unfinished == 0)
                {
                    Monitor.PulseAll(IdleGate);
                }
            }
        }
    }
}
