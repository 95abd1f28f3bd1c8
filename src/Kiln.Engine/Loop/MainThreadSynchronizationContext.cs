namespace Kiln.Engine.Loop;

/// <summary>Sends awaited continuations back to the main thread through the main-thread queue.</summary>
public sealed class MainThreadSynchronizationContext : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => MainThreadQueue.Post(d, state);

    /// <summary>Runs at once on the main thread; from another thread, waits until the next pump has run it.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (MainThreadQueue.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim(false);
        Exception? failure = null;
        MainThreadQueue.Post(() =>
        {
            try
            {
                d(state);
            }
            catch (Exception exception)
            {
                failure = exception;
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        if (failure is not null)
        {
            throw new InvalidOperationException($"Failed to run '{d.Method.Name}' on the main thread: {failure.Message}.", failure);
        }
    }

    public override SynchronizationContext CreateCopy() => this;
}
