using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Kiln.Util;

namespace Kiln.Event;

/// <summary>
/// Per-name ordered listener sets with immediate and queued ("late") delivery. Listeners are added,
/// removed and called on one thread; <see cref="DispatchLate"/> may be called from any thread.
/// </summary>
/// <remarks>
/// Each set is an immutable array replaced on every change, so taking a set is free and a set taken
/// before a change still calls exactly the listeners it held. One lock guards the entry table and the
/// queue; it is never held while a listener runs.
/// </remarks>
public class EventDispatcher<TName>
    where TName : notnull
{
    private readonly Lock gate = new();
    private readonly Dictionary<TName, EventItem> events = [];
    private List<EventItem> queue = [];
    private List<EventItem>? spareQueue = [];

    public void AddListener(TName name, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            var entry = EntryFor(name);
            entry.actions = ListenerSet.Append(entry.actions, action);
        }
    }

    public void AddListener(TName name, Action<TName, object?> action2)
    {
        ArgumentNullException.ThrowIfNull(action2);
        lock (gate)
        {
            var entry = EntryFor(name);
            Volatile.Write(ref entry.actions2, ListenerSet.Append(entry.actions2, action2));
        }
    }

    /// <summary>Removes the last appearance of <paramref name="action"/> from the no-argument set of <paramref name="name"/>.</summary>
    public void RemoveListener(TName name, Action action)
    {
        lock (gate)
        {
            if (events.TryGetValue(name, out var entry))
            {
                entry.actions = ListenerSet.RemoveLast(entry.actions, action);
            }
        }
    }

    /// <summary>Removes the last appearance of <paramref name="action2"/> from the two-argument set of <paramref name="name"/>.</summary>
    public void RemoveListener(TName name, Action<TName, object?> action2)
    {
        lock (gate)
        {
            if (events.TryGetValue(name, out var entry))
            {
                Volatile.Write(ref entry.actions2, ListenerSet.RemoveLast(entry.actions2, action2));
            }
        }
    }

    /// <summary>Empties the queue and removes every entry.</summary>
    public void RemoveAllListener()
    {
        lock (gate)
        {
            queue.Clear();
            // A delivery in progress reads its entry's later set; a removed entry must hold none.
            foreach (var entry in events.Values)
            {
                entry.actions = [];
                Volatile.Write(ref entry.actions2, []);
            }
            events.Clear();
        }
    }

    /// <summary>
    /// Calls the no-argument listeners of <paramref name="name"/>, then its two-argument listeners as they are
    /// after the first set ran. A listener that fails ends the delivery and the failure goes to the caller.
    /// </summary>
    public void Dispatch(TName name, object? obj)
    {
        if (!TryTakeEntry(name, out var entry, out var actions))
        {
            return;
        }
        foreach (var action in actions)
        {
            action();
        }
        foreach (var action2 in Volatile.Read(ref entry.actions2))
        {
            action2(name, obj);
        }
    }

    /// <summary>
    /// Queues a delivery to the listeners <paramref name="name"/> has now, for the next <see cref="LocalUpdate"/>;
    /// dropped when the name has no entry. Safe to call from any thread.
    /// </summary>
    public void DispatchLate(TName name, object? obj)
    {
        lock (gate)
        {
            if (events.TryGetValue(name, out var entry))
            {
                queue.Add(new EventItem(name, obj, entry.actions, entry.actions2));
            }
        }
    }

    /// <summary>
    /// Performs the deliveries queued before this call, in order; deliveries queued meanwhile wait for the
    /// next call. A listener that fails is logged and the other listeners and items are still delivered.
    /// </summary>
    public virtual void LocalUpdate()
    {
        List<EventItem> taken;
        lock (gate)
        {
            if (queue.Count == 0)
            {
                return;
            }
            taken = queue;
            queue = spareQueue ?? [];
            spareQueue = null;
        }
        foreach (var item in taken)
        {
            Deliver(item);
            item.Clear();
        }
        taken.Clear();
        lock (gate)
        {
            spareQueue ??= taken;
        }
    }

    /// <summary>
    /// A routine for the frame loop that calls the listeners of <paramref name="name"/> one per frame (the
    /// no-argument ones, then the two-argument ones) and then dispatches <paramref name="finish"/> at once.
    /// </summary>
    public IEnumerator DispatchEach(TName name, object? obj, TName finish)
    {
        if (TryTakeEntry(name, out var entry, out var actions))
        {
            foreach (var action in actions)
            {
                action();
                yield return null;
            }
            foreach (var action2 in Volatile.Read(ref entry.actions2))
            {
                action2(name, obj);
                yield return null;
            }
        }
        Dispatch(finish, obj);
    }

    private EventItem EntryFor(TName name)
    {
        if (!events.TryGetValue(name, out var entry))
        {
            entry = new EventItem(name);
            events.Add(name, entry);
        }
        return entry;
    }

    // The entry of the name and its no-argument set; the two-argument set is read from the entry later.
    private bool TryTakeEntry(TName name, [NotNullWhen(true)] out EventItem? entry, out Action[] actions)
    {
        lock (gate)
        {
            var found = events.TryGetValue(name, out entry);
            actions = found ? entry!.actions : [];
            return found;
        }
    }

    private static void Deliver(EventItem item)
    {
        foreach (var action in item.actions)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                LogFailure(item.Name, e);
            }
        }
        foreach (var action2 in item.actions2)
        {
            try
            {
                action2(item.Name, item.Args);
            }
            catch (Exception e)
            {
                LogFailure(item.Name, e);
            }
        }
    }

    private static void LogFailure(TName name, Exception e) => UtilLog.Error($"Failed to deliver '{name}': {e}");

    /// <summary>
    /// The listener sets of one event name, or one queued delivery (name, payload and the sets as they were
    /// when it was queued).
    /// </summary>
    public sealed class EventItem
    {
        internal Action[] actions;
        internal Action<TName, object?>[] actions2;

        internal EventItem(TName name)
            : this(name, null, [], [])
        {
        }

        internal EventItem(TName name, object? args, Action[] actions, Action<TName, object?>[] actions2)
        {
            this.Name = name;
            this.Args = args;
            this.actions = actions;
            this.actions2 = actions2;
        }

        public TName Name { get; private set; }

        public object? Args { get; private set; }

        /// <summary>The no-argument listeners, in the order they were added.</summary>
        public ReadOnlySpan<Action> Action => actions;

        /// <summary>The two-argument listeners, in the order they were added; they receive the name and the payload.</summary>
        public ReadOnlySpan<Action<TName, object?>> Action2 => actions2;

        internal void Clear()
        {
            Name = default!;
            Args = null;
            actions = [];
            actions2 = [];
        }
    }
}
