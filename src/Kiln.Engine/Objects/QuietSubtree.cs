namespace Kiln.Engine.Objects;

/// <summary>
/// The objects below a root, in parent-before-child order, when none of them (nor the root) has anything to be
/// told about an activity change: every component awake and no behaviours. Switching such a tree on or off only
/// updates flags, so it is done in one pass over this list instead of a walk. Each object is listed with its parent,
/// so the pass reads the parent's flag without going through the transforms. A change of the children of an object,
/// or of whether its components are settled, makes the lists of that object and of its ancestors stale (only their
/// trees hold it); a stale list is rebuilt on its next use.
/// </summary>
internal sealed class QuietSubtree
{
    private Entry[] objects = [];
    private int count;
    private bool stale = true;
    private bool quiet;

    /// <summary>Marks the lists of <paramref name="changed"/> and of its ancestors stale.</summary>
    public static void Invalidate(Transform changed)
    {
        for (Transform? node = changed; node is not null; node = node.parent)
        {
            if (node.gameObject.QuietCache is { } cache)
            {
                cache.stale = true;
            }
        }
    }

    /// <summary>The objects below <paramref name="root"/>, or false when some object of the tree has something to be told.</summary>
    public static bool TryGet(GameObject root, out ReadOnlySpan<Entry> below)
    {
        var cache = root.QuietCache ??= new QuietSubtree();
        if (cache.stale)
        {
            cache.Rebuild(root);
        }
        below = cache.quiet ? cache.objects.AsSpan(0, cache.count) : default;
        return cache.quiet;
    }

    private void Rebuild(GameObject root)
    {
        count = 0;
        quiet = root.ComponentsSettled && Collect(root.transform);
        if (!quiet)
        {
            count = 0;
        }
        Array.Clear(objects, count, objects.Length - count);
        stale = false;
    }

    private bool Collect(Transform node)
    {
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.ComponentsSettled)
            {
                return false;
            }
            if (count == objects.Length)
            {
                Array.Resize(ref objects, Math.Max(4, count * 2));
            }
            objects[count++] = new Entry(child.gameObject, node.gameObject);
            if (!Collect(child))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>An object of the tree and its parent, which comes earlier in the list or is the root.</summary>
    public readonly record struct Entry(GameObject Object, GameObject Parent);
}
