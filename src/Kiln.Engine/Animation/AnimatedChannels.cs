using System.Numerics;
using System.Reflection;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;
using Kiln.Engine.Platform;

namespace Kiln.Engine.Animation;

/// <summary>
/// The values that clips drive under one animated object, each once however many clips drive it: per evaluation
/// every playing clip adds its weighted sample, then each value is written once. A value whose weights sum to less
/// than 1 keeps the rest of its current value; transform values are read and written once per transform.
/// </summary>
internal sealed class AnimatedChannels
{
    private const int VectorSlots = 13;
    private const int PositionSlot = 0;
    private const int EulerSlot = 3;
    private const int RotationSlot = 6;
    private const int ScaleSlot = 10;

    private readonly List<Target> targets = [];
    private readonly List<Channel> channels = [];
    private readonly List<int> touchedTargets = [];

    /// <summary>True when an object a value belongs to was destroyed: bindings must be made again.</summary>
    public bool stale
    {
        get
        {
            foreach (var target in targets)
            {
                if (target.transform.IsDestroyed || (target.component is { IsDestroyed: true }))
                {
                    return true;
                }
            }
            return false;
        }
    }

    public void Clear()
    {
        targets.Clear();
        channels.Clear();
        touchedTargets.Clear();
    }

    /// <summary>The channel a curve drives under <paramref name="root"/>, or -1 when its object or property is missing (reported once per clip).</summary>
    public int Bind(Transform root, ClipCurve curve, AnimationClip clip)
    {
        var transform = curve.path.Length == 0 ? root : root.Find(curve.path);
        if (transform is null)
        {
            Report(clip, $"no object at path '{curve.path}' under '{root.name}'");
            return -1;
        }
        if (curve.channel == AnimatedChannel.ComponentFloat)
        {
            return BindComponent(transform, curve, clip);
        }
        var slot = curve.channel switch
        {
            AnimatedChannel.LocalPosition => PositionSlot + curve.axis,
            AnimatedChannel.LocalEulerAngles => EulerSlot + curve.axis,
            AnimatedChannel.LocalRotation => RotationSlot + curve.axis,
            AnimatedChannel.LocalScale => ScaleSlot + curve.axis,
            _ => VectorSlots,
        };
        var targetIndex = TransformTarget(transform);
        var target = targets[targetIndex];
        var existing = slot < VectorSlots ? target.slots![slot] : target.activeChannel;
        if (existing >= 0)
        {
            return existing;
        }
        channels.Add(new Channel { target = targetIndex });
        var index = channels.Count - 1;
        if (slot < VectorSlots)
        {
            target.slots![slot] = index;
        }
        else
        {
            target.activeChannel = index;
        }
        targets[targetIndex] = target;
        return index;
    }

    public void Add(int channel, float value, float weight)
    {
        ref var c = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels)[channel];
        if (c.weight == 0f)
        {
            MarkTouched(c.target);
        }
        c.sum += value * weight;
        c.weight += weight;
    }

    /// <summary>Writes every value that received samples since the last call and forgets the samples.</summary>
    public void Apply()
    {
        var channelSpan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(channels);
        var targetSpan = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets);
        foreach (var index in touchedTargets)
        {
            ref var target = ref targetSpan[index];
            target.touched = false;
            if (target.transform.IsDestroyed)
            {
                continue;
            }
            if (target.setter is { } setter)
            {
                ref var c = ref channelSpan[target.componentChannel];
                setter(Blend(ref c, target.getter!));
                continue;
            }
            ApplyTransform(ref target, channelSpan);
        }
        touchedTargets.Clear();
    }

    private static float Blend(ref Channel c, Func<float> current)
    {
        var value = c.weight >= 1f ? c.sum / c.weight : c.sum + ((1f - c.weight) * current());
        c.sum = 0f;
        c.weight = 0f;
        return value;
    }

    private static float Blend(ref Channel c, float current)
    {
        var value = c.weight >= 1f ? c.sum / c.weight : c.sum + ((1f - c.weight) * current);
        c.sum = 0f;
        c.weight = 0f;
        return value;
    }

    private static void ApplyTransform(ref Target target, Span<Channel> channelSpan)
    {
        var t = target.transform;
        var slots = target.slots!;
        if (target.hasPosition && BlendVector(slots, PositionSlot, 3, channelSpan, ToVector4(t.localPosition), out var p))
        {
            t.localPosition = new Vector3(p.X, p.Y, p.Z);
        }
        if (target.hasRotation && BlendVector(slots, RotationSlot, 4, channelSpan, ToVector4(t.localRotation), out var q))
        {
            var length = q.Length();
            t.localRotation = length > 1e-6f ? new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length) : Quaternion.Identity;
        }
        else if (target.hasEuler && BlendVector(slots, EulerSlot, 3, channelSpan, ToVector4(t.localEulerAngles), out var e))
        {
            t.localEulerAngles = new Vector3(e.X, e.Y, e.Z);
        }
        if (target.hasScale && BlendVector(slots, ScaleSlot, 3, channelSpan, ToVector4(t.localScale), out var s))
        {
            t.localScale = new Vector3(s.X, s.Y, s.Z);
        }
        if (target.activeChannel >= 0 && channelSpan[target.activeChannel].weight > 0f)
        {
            var go = t.gameObject;
            var active = Blend(ref channelSpan[target.activeChannel], go.activeSelf ? 1f : 0f) > 0.5f;
            if (active != go.activeSelf)
            {
                go.SetActive(active);
            }
        }
    }

    private static Vector4 ToVector4(Vector3 v) => new(v, 0f);

    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    private static bool BlendVector(int[] slots, int first, int count, Span<Channel> channelSpan, Vector4 current, out Vector4 result)
    {
        result = current;
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var index = slots[first + i];
            if (index < 0 || channelSpan[index].weight == 0f)
            {
                continue;
            }
            any = true;
            var value = Blend(ref channelSpan[index], current[i]);
            result[i] = value;
        }
        return any;
    }

    private void MarkTouched(int targetIndex)
    {
        ref var target = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(targets)[targetIndex];
        if (!target.touched)
        {
            target.touched = true;
            touchedTargets.Add(targetIndex);
        }
    }

    private int TransformTarget(Transform transform)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].setter is null && ReferenceEquals(targets[i].transform, transform))
            {
                return i;
            }
        }
        var slots = new int[VectorSlots];
        Array.Fill(slots, -1);
        targets.Add(new Target { transform = transform, slots = slots, activeChannel = -1, componentChannel = -1 });
        return targets.Count - 1;
    }

    private int BindComponent(Transform transform, ClipCurve curve, AnimationClip clip)
    {
        if (!ComponentRegistry.TryGetType(curve.componentName, out var type))
        {
            Report(clip, $"'{curve.componentName}' is no registered component");
            return -1;
        }
        var component = transform.gameObject.GetComponent(type);
        var property = type.GetProperty(curve.memberName, BindingFlags.Public | BindingFlags.Instance);
        if (component is null || property is not { PropertyType: var propertyType } || propertyType != typeof(float)
            || property.GetSetMethod() is not { } set || property.GetGetMethod() is not { } get)
        {
            Report(clip, $"'{transform.name}' has no {curve.componentName} with a float property '{curve.memberName}'");
            return -1;
        }
        for (var i = 0; i < targets.Count; i++)
        {
            if (ReferenceEquals(targets[i].component, component) && targets[i].memberName == curve.memberName)
            {
                return targets[i].componentChannel;
            }
        }
        channels.Add(new Channel { target = targets.Count });
        targets.Add(new Target
        {
            transform = transform,
            component = component,
            memberName = curve.memberName,
            setter = set.CreateDelegate<Action<float>>(component),
            getter = get.CreateDelegate<Func<float>>(component),
            activeChannel = -1,
            componentChannel = channels.Count - 1,
        });
        return channels.Count - 1;
    }

    private static void Report(AnimationClip clip, string reason)
    {
        if (clip.missingPathReported)
        {
            return;
        }
        clip.missingPathReported = true;
        Log.Warning($"Failed to bind clip '{clip.name}': {reason}.");
    }

    private struct Channel
    {
        public int target;
        public float sum;
        public float weight;
    }

    private struct Target
    {
        public Transform transform;
        public int[]? slots;
        public int activeChannel;
        public Component? component;
        public string? memberName;
        public Action<float>? setter;
        public Func<float>? getter;
        public int componentChannel;
        public bool touched;

        public readonly bool hasPosition => slots![PositionSlot] >= 0 || slots[PositionSlot + 1] >= 0 || slots[PositionSlot + 2] >= 0;

        public readonly bool hasEuler => slots![EulerSlot] >= 0 || slots[EulerSlot + 1] >= 0 || slots[EulerSlot + 2] >= 0;

        public readonly bool hasRotation => slots![RotationSlot] >= 0 || slots[RotationSlot + 1] >= 0 || slots[RotationSlot + 2] >= 0 || slots[RotationSlot + 3] >= 0;

        public readonly bool hasScale => slots![ScaleSlot] >= 0 || slots[ScaleSlot + 1] >= 0 || slots[ScaleSlot + 2] >= 0;
    }
}
