using Kiln.Engine.Platform;

namespace Kiln.Engine.Loop;

/// <summary>
/// Callbacks run at one point of every frame, in the order added. Adding or removing during a run is safe:
/// added callbacks run from the next frame, removed ones no longer run. A failing callback is logged.
/// </summary>
public sealed class FrameStage
{
    private readonly List<Action?> callbacks = [];
    private int running;
    private bool hasRemoved;

    public FrameStage(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public int Count
    {
        get
        {
            var count = 0;
            foreach (var callback in callbacks)
            {
                count += callback is null ? 0 : 1;
            }
            return count;
        }
    }

    public void Add(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callbacks.Add(callback);
    }

    public bool Remove(Action callback)
    {
        var index = callbacks.IndexOf(callback);
        if (index < 0)
        {
            return false;
        }
        if (running > 0)
        {
            callbacks[index] = null;
            hasRemoved = true;
        }
        else
        {
            callbacks.RemoveAt(index);
        }
        return true;
    }

    internal void Clear() => callbacks.Clear();

    internal void Run()
    {
        var count = callbacks.Count;
        if (count == 0)
        {
            return;
        }
        running++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    callbacks[i]?.Invoke();
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            running--;
        }
        if (running == 0 && hasRemoved)
        {
            callbacks.RemoveAll(callback => callback is null);
            hasRemoved = false;
        }
    }
}
