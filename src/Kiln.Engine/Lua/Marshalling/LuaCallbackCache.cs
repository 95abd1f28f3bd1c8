namespace Kiln.Engine.Lua;

/// <summary>
/// The delegates made from Lua functions, one per (function, delegate type), so that the same function passed
/// twice gives the same delegate (and removing a listener that was added works). Entries are weak: a delegate
/// its owners dropped is collected, which releases its function; a released function gets a fresh delegate.
/// </summary>
/// <remarks>
/// A function is known by its address, which is stable while the function lives; a live delegate holds its
/// function, so an address cannot be reused by another function while its entry is live.
/// </remarks>
internal sealed class LuaCallbackCache
{
    private const int FirstPrune = 256;
    private readonly Dictionary<(nint Function, Type Delegate), WeakReference<Delegate>> entries = new();
    private int pruneAt = FirstPrune;

    public int Count => entries.Count;

    public T? Find<T>(nint function) where T : Delegate =>
        entries.TryGetValue((function, typeof(T)), out var entry) && entry.TryGetTarget(out var callback)
            && LuaCallback.IsLive(callback)
            ? (T)callback
            : null;

    public void Add<T>(nint function, T callback) where T : Delegate
    {
        if (entries.Count >= pruneAt)
            Prune();
        entries[(function, typeof(T))] = new WeakReference<Delegate>(callback);
    }

    public void Clear() => entries.Clear();

    private void Prune()
    {
        foreach (var (key, entry) in entries)
        {
            if (!entry.TryGetTarget(out var callback) || !LuaCallback.IsLive(callback))
                entries.Remove(key);
        }
        pruneAt = Math.Max(FirstPrune, entries.Count * 2);
    }
}
