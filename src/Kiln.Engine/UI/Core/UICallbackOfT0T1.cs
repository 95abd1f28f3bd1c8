/*
 * Calls two-argument listeners in the order added, with its own exception handling because
 * UICallbackRunner takes listeners of at most one argument.
 */
using Kiln.Engine.Lua;

namespace Kiln.Engine.UI;

/// <summary>An event of a UI component with two arguments.</summary>
public sealed class UICallback<T0, T1>
{
    private readonly List<Action<T0, T1>> listeners = [];

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T0, T1> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<T0, T1> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T0 first, T1 second)
    {
        if (listeners.Count == 0)
        {
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            // The try sits inside the loop, so a logged failure ends only that listener; an
            // exception the filter rejects leaves Invoke, and the listeners after it do not run.
            try
            {
                listener(first, second);
            }
            catch (Exception exception) when (!LuaScriptException.IsForLuaCaller(exception))
            {
                Platform.Log.Exception(exception);
            }
        }
    }
}
