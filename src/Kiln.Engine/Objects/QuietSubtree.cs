namespace Kiln.Engine.Objects;

/// <summary>
/// The objects below a root, in parent-before-child order, when none of them (nor the root) has anything to be
/// told about an activity change: every component awake and no behaviours. Switching such a tree on or off only
/// updates flags, so it is done in one pass over this list instead of a walk. Any change to any hierarchy, or a
/// component added anywhere, makes every list stale; a stale list is rebuilt on its next use.
/// </summary>
internal sealed class QuietSubtree
{
    private static int currentVersion = 1;

    private GameObject[] objects = [];
    private int count;
    private int version;
    private bool quiet;

    /// <summary>Marks every list stale.</summary>
    public static void Invalidate() => currentVersion++;

    /// <summary>The objects below <paramref name="root"/>, or false when some object of the tree has something to be told.</summary>
    public static bool TryGet(GameObject root, out ReadOnlySpan<GameObject> below)
    {
        var cache = root.QuietCache ??= new QuietSubtree();
        if (cache.version != currentVersion)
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
        version = currentVersion;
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
            objects[count++] = child.gameObject;
            if (!Collect(child))
            {
                return false;
            }
        }
        return true;
    }
}
