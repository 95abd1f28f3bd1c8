using System.Numerics;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World matrices are cached and recomputed
/// only when the transform or one of its parents changed.
/// </summary>
public partial class Transform : Component
{
    private const byte LocalDirty = 1;
    private const byte WorldDirty = 2;
    private const byte InverseDirty = 4;
    private const byte RotationDirty = 8;
    private const byte TranslationDirty = 16;

    private Vector3 localPositionValue;
    private Quaternion localRotationValue = Quaternion.Identity;
    private Vector3 localScaleValue = Vector3.One;
    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private Matrix4x4 worldInverse = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private byte dirty = LocalDirty | TranslationDirty | WorldDirty | InverseDirty | RotationDirty;
    private List<ITransformWatcher>? watchers;

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            SetLocalPositionCore(value);
            OnLocalPositionAssigned();
        }
    }

    public Quaternion localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = Quaternion.Normalize(value);
            MarkLocalChanged();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkLocalChanged();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (Z, then X, then Y).</summary>
    public Vector3 localEulerAngles
    {
        get => Rotations.ToEuler(localRotationValue);
        set => localRotation = Rotations.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return worldMatrix.Translation;
        }
        set => localPosition = parentTransform is null ? value : Vector3.Transform(value, parentTransform.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            EnsureRotation();
            return worldRotation;
        }
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => Rotations.ToEuler(rotation);
        set => rotation = Rotations.Euler(value);
    }

    /// <summary>The world scale, approximated when parents are rotated and scaled unevenly.</summary>
    public Vector3 lossyScale
    {
        get
        {
            EnsureWorld();
            EnsureRotation();
            var unrotated = worldMatrix * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(worldRotation));
            return new Vector3(unrotated.M11, unrotated.M22, unrotated.M33);
        }
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotations.LookRotation(value);
    }

    /// <summary>Local to world, for row vectors: world = local * matrix.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if ((dirty & InverseDirty) != 0)
            {
                Matrix4x4.Invert(worldMatrix, out worldInverse);
                dirty &= unchecked((byte)~InverseDirty);
            }
            return worldInverse;
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotationValue)
    {
        rotation = worldRotationValue;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localRotation = rotation;
        localPosition = position;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);

    /// <summary>Rotates a direction into world space; scale does not apply.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Conjugate(rotation));

    /// <summary>Rotates and scales a vector into world space; position does not apply.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    /// <summary>Turns forward (+Z) towards a world point, with up leaning towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        if (direction.LengthSquared() > 1e-12f)
        {
            rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Moves by <paramref name="translation"/>, in local axes when <paramref name="relativeToSelf"/>, else in world axes.</summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about local axes when <paramref name="relativeToSelf"/>, else about world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var delta = Rotations.Euler(eulerDegrees);
        if (relativeToSelf)
        {
            localRotation = localRotationValue * delta;
        }
        else
        {
            rotation = delta * rotation;
        }
    }

    internal void SetLocalPositionCore(Vector3 value)
    {
        localPositionValue = value;
        dirty |= TranslationDirty;
        SceneChanges.Mark();
        MarkWorldDirty();
    }

    /// <summary>Called after code assigned the local position (directly or through the world position).</summary>
    private protected virtual void OnLocalPositionAssigned()
    {
    }

    /// <summary>
    /// Adds a watcher told each time the world matrix goes from computed to stale. Whoever reads the world matrix
    /// after the notice sees the new placement and is told again at the next change.
    /// </summary>
    internal void AddWatcher(ITransformWatcher watcher) => (watchers ??= []).Add(watcher);

    internal void RemoveWatcher(ITransformWatcher watcher)
    {
        if (watchers is not null && watchers.Remove(watcher) && watchers.Count == 0)
        {
            watchers = null;
        }
    }

    private void NotifyWatchers()
    {
        var list = watchers!;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].WorldChanged();
        }
    }

    private void MarkLocalChanged()
    {
        dirty |= LocalDirty;
        SceneChanges.Mark();
        MarkWorldAndRotationDirty();
    }

    // A dirty world matrix implies dirty world matrices below it (and the same for world rotations), so marking
    // stops at the first node that is already dirty. Single-child runs are walked in a loop rather than by recursion.
    private void MarkWorldDirty()
    {
        var node = this;
        while ((node.dirty & WorldDirty) == 0)
        {
            node.dirty |= WorldDirty | InverseDirty;
            if (node.watchers is not null)
            {
                node.NotifyWatchers();
            }
            var only = node.onlyChild;
            if (only is null)
            {
                var list = node.children;
                for (var i = 0; i < list.Count; i++)
                {
                    list[i].MarkWorldDirty();
                }
                return;
            }
            node = only;
        }
    }

    private void MarkWorldAndRotationDirty()
    {
        var node = this;
        while ((node.dirty & (WorldDirty | RotationDirty)) != (WorldDirty | RotationDirty))
        {
            if (node.watchers is not null && (node.dirty & WorldDirty) == 0)
            {
                node.NotifyWatchers();
            }
            node.dirty |= WorldDirty | InverseDirty | RotationDirty;
            var only = node.onlyChild;
            if (only is null)
            {
                var list = node.children;
                for (var i = 0; i < list.Count; i++)
                {
                    list[i].MarkWorldAndRotationDirty();
                }
                return;
            }
            node = only;
        }
    }

    private void EnsureWorld()
    {
        if ((dirty & WorldDirty) != 0)
        {
            ComputeWorld();
        }
    }

    // Returns the matrix it stores, so that a child multiplies with a value instead of re-reading the parent's field.
    private Matrix4x4 ComputeWorld()
    {
        if ((dirty & WorldDirty) == 0)
        {
            return worldMatrix;
        }
        UpdateLocalMatrix();
        var parent = parentTransform;
        var world = parent is null ? localMatrix : localMatrix * parent.ComputeWorld();
        worldMatrix = world;
        dirty &= unchecked((byte)~(LocalDirty | TranslationDirty | WorldDirty));
        return world;
    }

    private void UpdateLocalMatrix()
    {
        if ((dirty & LocalDirty) != 0)
        {
            RebuildLocalMatrix();
        }
        else if ((dirty & TranslationDirty) != 0)
        {
            localMatrix.W = new Vector4(localPositionValue, 1f);
        }
    }

    // Out of line so that the hot multiply loop keeps its running product in registers. Writes whole rows: scalar
    // writes followed by the multiply's row reads would stall on store forwarding.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private void RebuildLocalMatrix()
    {
        var r = Matrix4x4.CreateFromQuaternion(localRotationValue);
        var s = localScaleValue;
        localMatrix = Matrix4x4.Create(r.X * s.X, r.Y * s.Y, r.Z * s.Z, new Vector4(localPositionValue, 1f));
    }

    private void EnsureRotation()
    {
        if ((dirty & RotationDirty) == 0)
        {
            return;
        }
        var parent = parentTransform;
        if (parent is null)
        {
            worldRotation = localRotationValue;
        }
        else
        {
            parent.EnsureRotation();
            worldRotation = parent.worldRotation * localRotationValue;
        }
        dirty &= unchecked((byte)~RotationDirty);
    }
}
