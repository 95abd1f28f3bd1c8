using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>
/// Mounts: every child of its object takes the position (and with <see cref="isRotate"/> the rotation) of the root,
/// its parent or the parent's descendant at path <see cref="root"/>. Without a root it does nothing.
/// </summary>
public class MTFollow : ScriptBehaviour
{
    public string? root;
    public bool isRotate = true;

    private Transform? rootTF;

    protected override void Start() => rootTF = MountRoot.Find(transform, root);

    protected override void LateUpdate()
    {
        if (rootTF is not { IsDestroyed: false } mount)
            return;
        var self = transform;
        for (var i = 0; i < self.childCount; i++)
        {
            var child = self.GetChild(i);
            if (isRotate)
                child.SetPositionAndRotation(mount.position, mount.rotation);
            else
                child.position = mount.position;
        }
    }

    protected override void OnDestroy() => rootTF = null;
}
