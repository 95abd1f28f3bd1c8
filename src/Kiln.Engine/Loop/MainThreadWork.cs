using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>The work queue of one engine world's main thread, shown by <see cref="MainThreadQueue"/>.</summary>
internal sealed class MainThreadWork
{
    private readonly object gate = new();
    private List<WorkItem> pending = [];
    private List<WorkItem> running = [];
    private int mainThreadId;
    private MainThreadSynchronizationContext context = new();

    /// <summary>True on the main thread, and on any thread while no engine world runs.</summary>
    public bool IsMainThread
    {
        get
        {
            var id = Volatile.Read(ref mainThreadId);
            return id == 0 || id == Environment.CurrentManagedThreadId;
        }
    }

    /// <summary>The context whose continuations come back to the main thread.</summary>
    public SynchronizationContext SynchronizationContext => context;

    /// <summary>Number of items waiting for the next pump.</summary>
    public int Count
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Enqueue(new WorkItem(action, null, null));
    }

    public void Post(SendOrPostCallback callback, object? state)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Enqueue(new WorkItem(null, callback, state));
    }

    /// <summary>Binds the queue to the calling thread (the world's main thread) and empties it.</summary>
    public void Attach()
    {
        lock (gate)
        {
            pending.Clear();
            running.Clear();
            context = new MainThreadSynchronizationContext();
        }
        Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);
    }

    public void Detach()
    {
        Volatile.Write(ref mainThreadId, 0);
        lock (gate)
        {
            pending.Clear();
            running.Clear();
        }
    }

    /// <summary>Runs the items posted before this call. A failing item is logged; the rest still run.</summary>
    public void Pump()
    {
        lock (gate)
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

    private void Enqueue(WorkItem item)
    {
        lock (gate)
        {
            pending.Add(item);
        }
        MainThreadQueue.Signal();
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
