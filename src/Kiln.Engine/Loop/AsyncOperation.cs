using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// The engine's asynchronous operation: progress from 0 to 1, then done. Routines can yield it. Completion
/// always takes effect on the main thread; <see cref="completed"/> added after completion runs at once.
/// </summary>
public class AsyncOperation
{
    private volatile bool done;
    private float currentProgress;
    private Action<AsyncOperation>? onCompleted;

    public bool isDone => done;

    public float progress => done ? 1f : Volatile.Read(ref currentProgress);

    /// <summary>Loading order hint for operations that queue; higher runs first.</summary>
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (done)
            {
                Invoke(value);
            }
            else
            {
                onCompleted += value;
            }
        }
        remove => onCompleted -= value;
    }

    /// <summary>Reports progress (0..1) from any thread.</summary>
    protected internal void SetProgress(float value) => Volatile.Write(ref currentProgress, Mathematics.Mathf.Clamp01(value));

    /// <summary>Marks the operation done and raises <see cref="completed"/>; from another thread this happens at the next pump.</summary>
    protected internal void Complete()
    {
        if (!MainThreadQueue.IsMainThread)
        {
            MainThreadQueue.Post(Complete);
            return;
        }
        if (done)
        {
            return;
        }
        Volatile.Write(ref currentProgress, 1f);
        done = true;
        var handlers = onCompleted;
        onCompleted = null;
        if (handlers is null)
        {
            return;
        }
        foreach (var handler in handlers.GetInvocationList())
        {
            Invoke((Action<AsyncOperation>)handler);
        }
    }

    private void Invoke(Action<AsyncOperation> handler)
    {
        try
        {
            handler(this);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
