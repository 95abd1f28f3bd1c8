using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>The root of a mount: the object's parent, or the parent's descendant at a child path.</summary>
internal static class MountRoot
{
    public static Transform? Find(Transform self, string? path)
    {
        var parent = self.parent;
        if (parent == null || string.IsNullOrEmpty(path))
            return parent;
        return parent.Find(path);
    }
}
