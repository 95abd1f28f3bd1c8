using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// Work handed to the main thread from any thread. The frame loop pumps it once per frame; work posted while
/// the queue is pumped runs in the next frame.
/// </summary>
public static class MainThreadQueue
{
    private static readonly object Gate = new();
    private static readonly AutoResetEvent WorkPosted = new(false);
    private static List<WorkItem> pending = [];
    private static List<WorkItem> running = [];
    private static int mainThreadId;
    private static MainThreadSynchronizationContext context = new();

    /// <summary>True on the main thread, and on any thread while no engine world runs.</summary>
    public static bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id == 0 || id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The context whose continuations come back to the main thread.</summary>
    public static SynchronizationContext SynchronizationContext => context;

    /// <summary>Number of items waiting for the next pump.</summary>
    public static int Count
    {
        get
        {
            lock (Gate)
            {
                return pending.Count;
            }
        }
    }

    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new WorkItem(action, null, null));
    }

    public static void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Enqueue(new WorkItem(null, callback, state));
    }

    /// <summary>Binds the queue to the calling thread (the world's main thread) and empties it.</summary>
    internal static void Attach()
    {
        lock (Gate)
        {
            pending.Clear();
            running.Clear();
            context = new MainThreadSynchronizationContext();
        }
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
    }

    internal static void Detach()
    {
        Volatile.Write(ref mainThreadId, 0);
        lock (Gate)
        {
            pending.Clear();
            running.Clear();
        }
    }

    /// <summary>Runs the items posted before this call. A failing item is logged; the rest still run.</summary>
    internal static void Pump()
    {
        lock (Gate)
        {
            if (pending.Count == 0)
            {
                return;
            }
            (pending, running) = (running, pending);
        }
        for (var i = 0; i < running.Count; i++)
        {
            try
            {
                running[i].Invoke();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
        running.Clear();
    }

    /// <summary>Blocks the host loop until work is posted or the timeout passes; used to pace idle frames.</summary>
    internal static void WaitForWork(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero)
        {
            WorkPosted.WaitOne(timeout);
        }
    }

    private static void Enqueue(WorkItem item)
    {
        lock (Gate)
        {
            pending.Add(item);
        }
        WorkPosted.Set();
    }

    private readonly record struct WorkItem(Action? Action, SendOrPostCallback? Callback, object? State)
    {
        public void Invoke()
        {
            if (Action is not null)
            {
                Action();
            }
            else
            {
                Callback!(State);
            }
        }
    }
}
