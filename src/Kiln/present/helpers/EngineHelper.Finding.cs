using Kiln.Engine.Lua;
using Kiln.Engine.Objects;
using Kiln.Util;

namespace Kiln.Base;

// Finding objects and their paths.
public static partial class EngineHelper
{
    /// <summary>The first top-level object of the active scene named exactly <paramref name="name"/>.</summary>
    [LuaMember]
    public static GameObject? FindRootGO(string name)
    {
        foreach (var root in SceneGraph.activeScene.GetRootGameObjects())
        {
            if (root.name == name)
                return root;
        }
        return null;
    }

    [LuaMember]
    public static Transform? FindTransformFromRoot(string rootName, string path)
    {
        var root = FindRootGO(rootName)?.transform;
        return root is null || string.IsNullOrEmpty(path) ? root : root.Find(path);
    }

    [LuaMember]
    public static GameObject? FindGameObjectFromRoot(string rootName, string path) => FindTransformFromRoot(rootName, path)?.gameObject;

    /// <summary>The descendant of <paramref name="root"/> at the slash-separated <paramref name="path"/>.</summary>
    [LuaMember]
    public static Transform? FindTransform(Transform? root, string path) =>
        root is null || root.IsDestroyed || path is null ? null : root.Find(path);

    /// <summary>Depth first, parents before children: the first transform named <paramref name="name"/>, the root included.</summary>
    [LuaMember]
    public static Transform? SearchTransform(Transform? root, string name)
    {
        if (root is null || root.IsDestroyed)
            return null;
        if (root.name == name)
            return root;
        for (var i = 0; i < root.childCount; i++)
        {
            if (SearchTransform(root.GetChild(i), name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The transform of an active object anywhere with that name.</summary>
    [LuaMember]
    public static Transform? FindTransformByName(string name) => string.IsNullOrEmpty(name) ? null : GameObject.Find(name)?.transform;

    /// <summary>The child names from <paramref name="root"/> down to <paramref name="target"/>, joined by "/"; "" when it is not below the root.</summary>
    [LuaMember]
    public static string ToTransformPath(Transform? root, Transform? target)
    {
        if (root is null || target is null)
            return "";
        var path = PathTo(root, target, "");
        return path is null ? "" : PathUtil.ReDirName(path, 1);
    }

    /// <summary>Whether any direct child has its own active flag set.</summary>
    [LuaMember]
    public static bool GetAnyChildrenActive(Transform? root)
    {
        foreach (var child in Children(root))
        {
            if (child.gameObject.activeSelf)
                return true;
        }
        return false;
    }

    /// <summary>Whether the transform and every ancestor have their own active flags set.</summary>
    [LuaMember]
    public static bool IsRealActive(Transform? tf)
    {
        if (tf is null || tf.IsDestroyed)
            return false;
        for (var node = tf; node is not null; node = node.parent)
        {
            if (!node.gameObject.activeSelf)
                return false;
        }
        return true;
    }

    private static string? PathTo(Transform node, Transform target, string path)
    {
        for (var i = 0; i < node.childCount; i++)
        {
            var child = node.GetChild(i);
            var childPath = path + "/" + child.name;
            if (child == target)
                return childPath;
            if (PathTo(child, target, childPath) is { } found)
                return found;
        }
        return null;
    }
}
