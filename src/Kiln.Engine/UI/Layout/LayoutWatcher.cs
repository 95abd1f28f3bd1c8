using System.Numerics;
using Kiln.Engine.Objects;

namespace Kiln.Engine.UI;

/// <summary>
/// Notices, once per frame before drawing, that a layout controller's rectangle changed size or its children
/// changed (added, removed, activated), and queues its layout.
/// </summary>
internal sealed class LayoutWatcher(UIBehaviour owner)
{
    private Vector2 size = new(float.NaN);
    private int children = -1;

    public void CheckForChanges()
    {
        if (owner.IsDestroyed || owner.transform is not RectTransform rect)
        {
            return;
        }
        var currentSize = rect.rect.size;
        var currentChildren = ActiveChildren(rect);
        if (currentSize != size || currentChildren != children)
        {
            size = currentSize;
            children = currentChildren;
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>Forgets what it saw, so the next check queues the layout.</summary>
    public void Reset() => children = -1;

    // Count and identity of the active children, folded into one number.
    private static int ActiveChildren(Transform node)
    {
        var hash = node.childCount;
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            if (child.gameObject.activeSelf)
            {
                hash = (hash * 31) + child.GetInstanceID();
            }
        }
        return hash;
    }
}
