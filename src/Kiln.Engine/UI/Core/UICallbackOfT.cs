/*
 * Keeps listeners in a list and passes each the value through UICallbackRunner, which logs or lets
 * through its exceptions.
 */
namespace Kiln.Engine.UI;

/// <summary>An event of a UI component with one argument (a new value, event data).</summary>
public sealed class UICallback<T>
{
    private readonly List<Action<T>> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        // Loops over a copy, so a listener may add or remove listeners meanwhile; the change
        // counts from the next Invoke.
        foreach (var listener in listeners.ToArray())
        {
            UICallbackRunner.Run(listener, value);
        }
    }
}
