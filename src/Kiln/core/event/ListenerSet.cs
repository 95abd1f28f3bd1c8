namespace Kiln.Event;

/// <summary>Copy-on-write changes of an immutable listener array.</summary>
internal static class ListenerSet
{
    internal static T[] Append<T>(T[] set, T listener)
    {
        var grown = new T[set.Length + 1];
        set.CopyTo(grown, 0);
        grown[^1] = listener;
        return grown;
    }

    /// <summary>The set without the last appearance of <paramref name="listener"/>; the same set when it is absent.</summary>
    internal static T[] RemoveLast<T>(T[] set, T listener)
        where T : Delegate
    {
        var index = Array.LastIndexOf(set, listener);
        if (index < 0)
        {
            return set;
        }
        if (set.Length == 1)
        {
            return [];
        }
        var shrunk = new T[set.Length - 1];
        Array.Copy(set, 0, shrunk, 0, index);
        Array.Copy(set, index + 1, shrunk, index, set.Length - index - 1);
        return shrunk;
    }
}
