using System.Numerics;
using Kiln.Engine.Lua;
using Kiln.Engine.Objects;

namespace Kiln;

/// <summary>
/// Ties two transforms in late update: one is kept at the other's position plus <see cref="offset"/>, and with
/// <see cref="isRotate"/> at its rotation. Which one leads is the derived behaviour's choice.
/// </summary>
public abstract class TransformFollowBase : ScriptBehaviour
{
    [LuaMember] public Transform? target;
    [LuaMember] public Vector3 offset;
    [LuaMember] public bool isRotate = true;

    /// <summary>Whether the target follows this object (true) or this object the target (false).</summary>
    private protected abstract bool TargetFollows { get; }

    /// <summary>Stores the three values and applies them at once (nothing to apply without a target).</summary>
    [LuaMember]
    public void Bind(Transform? target, Vector3 offset, bool isRotate)
    {
        this.target = target;
        this.offset = offset;
        this.isRotate = isRotate;
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (target is not { IsDestroyed: false } other)
            return;
        var (leader, moved) = TargetFollows ? (transform, other) : (other, transform);
        if (isRotate)
            moved.SetPositionAndRotation(leader.position + offset, leader.rotation);
        else
            moved.position = leader.position + offset;
    }

    protected override void OnDestroy() => target = null;
}
