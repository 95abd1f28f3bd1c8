namespace Kiln.Engine.UI;

/// <summary>An event of a UI component without arguments: listeners run in the order added; a failing one is logged.</summary>
public sealed class UICallback
{
    private readonly List<Action> listeners = [];

    public int listenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        var count = listeners.Count;
        if (count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            UICallbackRunner.Run(listener);
        }
    }
}
