namespace Kiln.Event;

public partial class EventDispatcher<TName>
{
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
