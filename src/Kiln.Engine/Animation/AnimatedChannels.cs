using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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

    /// <summary>Set when a write found an object a value belongs to destroyed: bindings must be made again.</summary>
    public bool stale { get; private set; }

    public void Clear()
    {
        stale = false;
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
            target.hasPosition |= slot is >= PositionSlot and < EulerSlot;
            target.hasEuler |= slot is >= EulerSlot and < RotationSlot;
            target.hasRotation |= slot is >= RotationSlot and < ScaleSlot;
            target.hasScale |= slot >= ScaleSlot;
        }
        else
        {
            target.activeChannel = index;
        }
        targets[targetIndex] = target;
        return index;
    }

    /// <summary>Adds the value of each curve at <paramref name="time"/>, weighted, to its channel (-1: none).</summary>
    public void Add(List<ClipCurve> curves, int[] channelOfCurve, float time, float weight)
    {
        var channelSpan = CollectionsMarshal.AsSpan(channels);
        var targetSpan = CollectionsMarshal.AsSpan(targets);
        for (var i = 0; i < channelOfCurve.Length; i++)
        {
            var index = channelOfCurve[i];
            if (index < 0)
            {
                continue;
            }
            ref var c = ref channelSpan[index];
            if (c.weight == 0f)
            {
                ref var target = ref targetSpan[c.target];
                if (!target.touched)
                {
                    target.touched = true;
                    touchedTargets.Add(c.target);
                }
            }
            c.sum += curves[i].curve.Evaluate(time) * weight;
            c.weight += weight;
        }
    }

    /// <summary>Writes every value that received samples since the last call and forgets the samples.</summary>
    public void Apply()
    {
        var channelSpan = CollectionsMarshal.AsSpan(channels);
        var targetSpan = CollectionsMarshal.AsSpan(targets);
        foreach (var index in touchedTargets)
        {
            ref var target = ref targetSpan[index];
            target.touched = false;
            if (target.transform.IsDestroyed || target.component is { IsDestroyed: true })
            {
                ResetSamples(ref target, channelSpan);
                stale = true;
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
        var values = MemoryMarshal.CreateSpan(ref Unsafe.As<Vector4, float>(ref result), 4);
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var index = slots[first + i];
            if (index < 0 || channelSpan[index].weight == 0f)
            {
                continue;
            }
            any = true;
            values[i] = Blend(ref channelSpan[index], values[i]);
        }
        return any;
    }

    /// <summary>Forgets the samples of a target that can no longer be written.</summary>
    private static void ResetSamples(ref Target target, Span<Channel> channelSpan)
    {
        foreach (var index in target.slots ?? [])
        {
            Reset(index, channelSpan);
        }
        Reset(target.activeChannel, channelSpan);
        Reset(target.componentChannel, channelSpan);
    }

    private static void Reset(int index, Span<Channel> channelSpan)
    {
        if (index >= 0)
        {
            channelSpan[index].sum = 0f;
            channelSpan[index].weight = 0f;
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

        public bool hasPosition;
        public bool hasEuler;
        public bool hasRotation;
        public bool hasScale;
    }
}
