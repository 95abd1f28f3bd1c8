using Kiln.Engine.Objects;

namespace Kiln.Engine.Loop;

/// <summary>
/// Script components of one hook, kept in creation order (object creation order, then component order).
/// Changes during a walk are safe: removed entries leave a hole that the walk skips, added entries wait in a side
/// list and join once the walk ends, so nothing is called twice or skipped. Steady state allocates nothing.
/// </summary>
internal sealed class BehaviourList
{
    private ScriptBehaviour?[] items = new ScriptBehaviour?[64];
    private long[] keys = new long[64];
    private readonly List<ScriptBehaviour> added = [];
    private int count;
    private int holes;
    private int walking;

    public int Count => count - holes + added.Count;

    internal int Capacity => count;

    internal ScriptBehaviour? this[int index] => items[index];

    public void Add(ScriptBehaviour behaviour)
    {
        if (walking > 0)
        {
            added.Add(behaviour);
            return;
        }
        Insert(behaviour);
    }

    public void Remove(ScriptBehaviour behaviour)
    {
        var index = IndexOf(behaviour);
        if (index >= 0)
        {
            items[index] = null;
            holes++;
            if (walking == 0)
            {
                Compact();
            }
        }
        if (added.Count > 0)
        {
            added.RemoveAll(entry => ReferenceEquals(entry, behaviour));
        }
    }

    public void Clear()
    {
        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
        added.Clear();
    }

    /// <summary>Marks the start of a walk over <see cref="Capacity"/> entries; pair with <see cref="EndWalk"/>.</summary>
    public int BeginWalk()
    {
        walking++;
        return count;
    }

    public void EndWalk()
    {
        if (--walking > 0)
        {
            return;
        }
        if (holes > 0)
        {
            Compact();
        }
        if (added.Count > 0)
        {
            foreach (var behaviour in added)
            {
                Insert(behaviour);
            }
            added.Clear();
        }
    }

    /// <summary>Calls the hook on each entry present when the walk begins; a throwing entry is logged.</summary>
    public void Walk<THook>(THook hook)
        where THook : struct, IBehaviourHook
    {
        var end = BeginWalk();
        try
        {
            // The array does not change during a walk: additions wait and removals leave holes.
            var array = items;
            var next = 0;
            while (next < end)
            {
                next = WalkRange(array, next, end, hook);
            }
        }
        finally
        {
            EndWalk();
        }
    }

    private static int WalkRange<THook>(ScriptBehaviour?[] array, int start, int end, THook hook)
        where THook : struct, IBehaviourHook
    {
        var i = start;
        try
        {
            for (; i < end; i++)
            {
                var behaviour = array[i];
                if (behaviour is not null)
                {
                    hook.Invoke(behaviour);
                }
            }
            return end;
        }
        catch (Exception exception)
        {
            Platform.Log.Exception(exception);
            return i + 1;
        }
    }

    private void Insert(ScriptBehaviour behaviour)
    {
        var key = behaviour.OrderKey;
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
            Array.Resize(ref keys, count * 2);
        }
        var index = count;
        if (count > 0 && keys[count - 1] > key)
        {
            index = Array.BinarySearch(keys, 0, count, key);
            if (index >= 0)
            {
                return;
            }
            index = ~index;
            Array.Copy(items, index, items, index + 1, count - index);
            Array.Copy(keys, index, keys, index + 1, count - index);
        }
        else if (count > 0 && keys[count - 1] == key)
        {
            return;
        }
        items[index] = behaviour;
        keys[index] = key;
        count++;
    }

    private int IndexOf(ScriptBehaviour behaviour)
    {
        var index = Array.BinarySearch(keys, 0, count, behaviour.OrderKey);
        return index >= 0 && ReferenceEquals(items[index], behaviour) ? index : -1;
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var behaviour = items[read];
            if (behaviour is null)
            {
                continue;
            }
            items[write] = behaviour;
            keys[write] = keys[read];
            write++;
        }
        Array.Clear(items, write, count - write);
        count = write;
        holes = 0;
    }
}
