namespace Kiln.Engine.Loop;

/// <summary>
/// Work handed to the main thread from any thread. The frame loop pumps it once per frame; work posted while
/// the queue is pumped runs in the next frame. A view of the running world's <see cref="MainThreadWork"/>.
/// </summary>
public static class MainThreadQueue
{
    private static readonly AutoResetEvent WorkPosted = new(false);

    /// <summary>True on the main thread, and on any thread while no engine world runs.</summary>
    public static bool IsMainThread => S.IsMainThread;

    /// <summary>The context whose continuations come back to the main thread.</summary>
    public static SynchronizationContext SynchronizationContext => S.SynchronizationContext;

    /// <summary>Number of items waiting for the next pump.</summary>
    public static int Count => S.Count;

    private static MainThreadWork S => EngineServices.Current.MainThread;

    public static void Post(Action action) => S.Post(action);

    public static void Post(SendOrPostCallback callback, object? state) => S.Post(callback, state);

    /// <summary>Blocks the host loop until work is posted or the timeout passes; used to pace idle frames.</summary>
    internal static void WaitForWork(TimeSpan timeout)
    {
        if (timeout > TimeSpan.Zero)
        {
            WorkPosted.WaitOne(timeout);
        }
    }

    /// <summary>Wakes a host loop waiting for work.</summary>
    internal static void Signal() => WorkPosted.Set();
}
