using System.Numerics;
using System.Runtime.CompilerServices;
using Kiln.Engine.Lua;

namespace Kiln.Engine.Objects;

public partial class Transform
{
    private readonly List<Transform> children = [];
    private Transform? parentTransform;

    // The child when there is exactly one: lets dirty marking walk chains without touching the list.
    private Transform? onlyChild;
    private int childrenVersionValue;

    /// <summary>The parent; setting it keeps the world pose (see <see cref="SetParent(Transform?, bool)"/>).</summary>
    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var node = this;
            while (node.parentTransform is not null)
            {
                node = node.parentTransform;
            }
            return node;
        }
    }

    public int childCount => children.Count;

    /// <summary>
    /// Changes whenever the children change: one is added, removed or moved among its siblings, switched on or off,
    /// or gains or loses a component. Whoever keeps what it found among the children compares it to know they held.
    /// </summary>
    [LuaHidden]
    public int childrenVersion => childrenVersionValue;

    /// <summary>The children in order, for engine walks that must not pay for checked access.</summary>
    internal List<Transform> Children => children;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
        {
            ThrowNoChild(index);
        }
        return children[index];
    }

    // Out of line so that GetChild stays small enough to inline into walks over the children.
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private void ThrowNoChild(int index) =>
        throw new ArgumentOutOfRangeException(nameof(index), index, $"Failed to get child {index} of '{name}': it has {children.Count} children.");

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves the transform under <paramref name="newParent"/> (none: to the root of its scene), as the last child.
    /// With <paramref name="worldPositionStays"/> the world pose is kept, else the local values are.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform))
        {
            return;
        }
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
        {
            throw ParentRefused(newParent, "is the object itself or one of its children");
        }
        if (newParent is not null && (newParent.IsDestroyed || newParent.gameObject.Destroying))
        {
            throw ParentRefused(newParent, "is destroyed");
        }
        SetParentCore(newParent, worldPositionStays);
        Lifecycle.RefreshActive(gameObject);
    }

    // Kept out of line so that callers which inline the parent check do not carry the message building.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private InvalidOperationException ParentRefused(Transform newParent, string reason) =>
        new($"Failed to set the parent of '{name}': '{newParent.name}' {reason}.");

    /// <summary>Changes the parent without running the lifecycle; the caller refreshes activity.</summary>
    internal void SetParentCore(Transform? newParent, bool worldPositionStays)
    {
        var worldPosition = Vector3.Zero;
        var worldRotationValue = Quaternion.Identity;
        var worldScale = Vector3.One;
        if (worldPositionStays)
        {
            worldPosition = position;
            worldRotationValue = rotation;
            worldScale = lossyScale;
        }
        var scene = root.gameObject.RootScene;
        if (parentTransform is not null)
        {
            parentTransform.RemoveChild(this);
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
            gameObject.RootScene = null;
        }
        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            newParent.ChildrenChanged();
        }
        else if (scene is not null)
        {
            scene.AddRoot(gameObject);
            gameObject.RootScene = scene;
        }
        MarkLocalChanged();
        if (worldPositionStays)
        {
            localRotation = newParent is null ? worldRotationValue : Quaternion.Inverse(newParent.rotation) * worldRotationValue;
            localScale = newParent is null ? worldScale : DivideScale(worldScale, newParent.lossyScale);
            position = worldPosition;
        }
        OnParentChanged(!worldPositionStays);
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or lies below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var node = this; node is not null; node = node.parentTransform)
        {
            if (ReferenceEquals(node, ancestor))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds a descendant by a path of child names, "a/b/c"; the first match at each level.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in node.children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>Index among the parent's children, or among the scene's roots for a root.</summary>
    public int GetSiblingIndex() => parentTransform is not null
        ? parentTransform.children.IndexOf(this)
        : gameObject.RootScene?.roots.IndexOf(gameObject) ?? 0;

    /// <summary>Moves to <paramref name="index"/> among its siblings, clamped to the valid range.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform is not null)
        {
            if (Move(parentTransform.children, this, index))
            {
                parentTransform.ChildTouched();
            }
        }
        else if (gameObject.RootScene is { } scene)
        {
            Move(scene.roots, gameObject, index);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        while (children.Count > 0)
        {
            children[^1].SetParent(null, true);
        }
    }

    /// <summary>Drops the link to the parent of a destroyed object.</summary>
    internal void DetachFromParent()
    {
        parentTransform?.RemoveChild(this);
        parentTransform = null;
        RectTransform.LayoutChanged();
    }

    /// <summary>Called when the parent changed; <paramref name="keptLocalValues"/> tells whether the local values stayed.</summary>
    private protected virtual void OnParentChanged(bool keptLocalValues)
    {
    }

    /// <summary>Takes the place, local values and children of another transform of the same object.</summary>
    internal void TakeOver(Transform old)
    {
        localPositionValue = old.localPositionValue;
        localRotationValue = old.localRotationValue;
        localScaleValue = old.localScaleValue;
        parentTransform = old.parentTransform;
        if (parentTransform is not null)
        {
            var index = parentTransform.children.IndexOf(old);
            parentTransform.children[index] = this;
            parentTransform.ChildrenChanged();
        }
        children.AddRange(old.children);
        foreach (var child in children)
        {
            child.parentTransform = this;
        }
        old.children.Clear();
        old.ChildrenChanged();
        ChildrenChanged();
        old.parentTransform = null;
        RectTransform.LayoutChanged();
        MarkLocalChanged();
        OnLocalPositionAssigned();
    }

    private void RemoveChild(Transform child)
    {
        children.Remove(child);
        ChildrenChanged();
    }

    /// <summary>Tells <see cref="childrenVersion"/> that a child was switched or its components changed.</summary>
    internal void ChildTouched() => childrenVersionValue++;

    private void ChildrenChanged()
    {
        onlyChild = children.Count == 1 ? children[0] : null;
        childrenVersionValue++;
        QuietSubtree.Invalidate();
        SceneChanges.Mark();
    }

    private static bool Move<T>(List<T> list, T item, int index)
    {
        var from = list.IndexOf(item);
        if (from < 0)
        {
            return false;
        }
        var to = System.Math.Clamp(index, 0, list.Count - 1);
        if (from == to)
        {
            return false;
        }
        list.RemoveAt(from);
        list.Insert(to, item);
        SceneChanges.Mark();
        return true;
    }

    private static Vector3 DivideScale(Vector3 value, Vector3 by) => new(
        by.X == 0f ? value.X : value.X / by.X,
        by.Y == 0f ? value.Y : value.Y / by.Y,
        by.Z == 0f ? value.Z : value.Z / by.Z);
}
