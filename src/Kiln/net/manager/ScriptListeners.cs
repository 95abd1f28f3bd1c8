using Kiln.Engine.Lua;
using Kiln.Event;

namespace Kiln.Net;

/// <summary>
/// The Lua functions added as listeners to one dispatcher, so that the same function given to a remove finds
/// the listener it added, and so that all of them are released with the dispatcher.
/// </summary>
internal sealed class ScriptListeners<TName>(EventDispatcher<TName> dispatcher)
    where TName : notnull
{
    private readonly List<(TName Name, ScriptListener Listener, Action Call)> added = [];

    public void Add(TName name, LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var listener = new ScriptListener(function);
        Action call = listener.Invoke;
        added.Add((name, listener, call));
        dispatcher.AddListener(name, call);
    }

    /// <summary>Removes the listener added last for <paramref name="name"/> with the same function.</summary>
    public void Remove(TName name, LuaFunction function)
    {
        ArgumentNullException.ThrowIfNull(function);
        var comparer = EqualityComparer<TName>.Default;
        for (var i = added.Count - 1; i >= 0; i--)
        {
            var (addedName, listener, call) = added[i];
            if (comparer.Equals(addedName, name) && listener.Is(function))
            {
                dispatcher.RemoveListener(name, call);
                listener.Function.Dispose();
                added.RemoveAt(i);
                break;
            }
        }

        function.Dispose();
    }

    /// <summary>Forgets every listener added here and releases its function; the dispatcher keeps the others.</summary>
    public void Clear()
    {
        foreach (var (name, listener, call) in added)
        {
            dispatcher.RemoveListener(name, call);
            listener.Function.Dispose();
        }

        added.Clear();
    }
}
