using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Runs layout: marked rectangles are rebuilt from their layout root (the highest ancestor reached through parents
/// with layout groups) before canvases draw, or at once with <see cref="ForceRebuildLayoutImmediate"/>. A rebuild
/// calculates the horizontal inputs (children first), sets the horizontal layout (parents first), then the same
/// vertically.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<RectTransform> Pending = [];
    private static readonly List<RectTransform> Running = [];
    private static readonly List<LayoutWatcher> Watchers = [];

    /// <summary>Layout rebuilds run since start (for tests and benchmarks).</summary>
    internal static long TotalRebuilds { get; private set; }

    /// <summary>Queues the layout that <paramref name="rect"/> belongs to for a rebuild before the next draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var root = rect;
        while (root.parent is RectTransform parent && HasLayoutGroup(parent))
        {
            root = parent;
        }
        if (!Pending.Contains(root))
        {
            Pending.Add(root);
        }
    }

    /// <summary>Rebuilds the layout of <paramref name="rect"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        Rebuild(rect);
    }

    /// <summary>Rebuilds the queued layouts (and those whose groups saw their children or size change).</summary>
    internal static void ProcessPending()
    {
        for (var i = 0; i < Watchers.Count; i++)
        {
            Watchers[i].CheckForChanges();
        }
        while (Pending.Count > 0)
        {
            Running.AddRange(Pending);
            Pending.Clear();
            foreach (var root in Running)
            {
                if (!root.IsDestroyed && root.gameObject.activeInHierarchy)
                {
                    Rebuild(root);
                }
            }
            Running.Clear();
        }
    }

    internal static void Watch(LayoutWatcher watcher) => Watchers.Add(watcher);

    internal static void Unwatch(LayoutWatcher watcher) => Watchers.Remove(watcher);

    private static void Rebuild(RectTransform root)
    {
        TotalRebuilds++;
        Calculate(root, 0);
        Control(root, 0);
        Calculate(root, 1);
        Control(root, 1);
    }

    private static bool HasLayoutGroup(RectTransform rect)
    {
        var components = rect.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup and Behaviour { isActiveAndEnabled: true })
            {
                return true;
            }
        }
        return false;
    }

    private static void Calculate(Transform node, int axis)
    {
        if (!node.gameObject.activeInHierarchy)
        {
            return;
        }
        for (var i = 0; i < node.childCount; i++)
        {
            Calculate(node.GetChild(i), axis);
        }
        var components = node.gameObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement element && components[i] is not Behaviour { isActiveAndEnabled: false })
            {
                if (axis == 0)
                {
                    element.CalculateLayoutInputHorizontal();
                }
                else
                {
                    element.CalculateLayoutInputVertical();
                }
            }
        }
    }

    private static void Control(Transform node, int axis)
    {
        if (!node.gameObject.activeInHierarchy)
        {
            return;
        }
        var components = node.gameObject.components;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is Behaviour { isActiveAndEnabled: false })
                {
                    continue;
                }
                if ((controller is ILayoutSelfController) != (pass == 0))
                {
                    continue;
                }
                if (axis == 0)
                {
                    controller.SetLayoutHorizontal();
                }
                else
                {
                    controller.SetLayoutVertical();
                }
            }
        }
        for (var i = 0; i < node.childCount; i++)
        {
            Control(node.GetChild(i), axis);
        }
    }
}
