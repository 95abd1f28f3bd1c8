/*
 * Blends float samples from several clips into the properties of an object hierarchy. Bind
 * resolves a curve to a channel index, giving curves that drive the same value the same index. For
 * each evaluation the caller runs Add once per playing clip to pile up weighted sums, then Apply
 * once to write the results. Channels hold the sums, while targets group them by the transform or
 * component property they write to. When Apply meets a destroyed object it sets Stale, and the
 * caller must then call Clear and bind again, because earlier indices no longer mean anything.
 */
using System.Diagnostics.CodeAnalysis;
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
    /// <summary>
    /// Three position, three Euler, four quaternion and three scale components. A slot is the
    /// group's first slot plus the curve's axis, so scale axis 2 is 10 + 2 = 12, the last one.
    /// </summary>
    private const int VectorSlots = 13;
    private const int PositionSlot = 0;
    private const int EulerSlot = 3;
    private const int RotationSlot = 6;
    private const int ScaleSlot = 10;

    /// <summary>
    /// Targets and channels refer to each other by list index, so entries are only appended, and
    /// removed only all together in Clear.
    /// </summary>
    private readonly List<Target> targets = [];
    private readonly List<Channel> channels = [];
    /// <summary>
    /// Indices of the targets sampled since the last Apply, which lets Apply pass over the rest.
    /// </summary>
    private readonly List<int> touchedTargets = [];

    /// <summary>Set when a write found an object a value belongs to destroyed: bindings must be made again.</summary>
    public bool Stale { get; private set; }

    public void Clear()
    {
        Stale = false;
        targets.Clear();
        channels.Clear();
        touchedTargets.Clear();
    }

    /// <summary>The channel a curve drives under <paramref name="root"/>, or -1 when its object or property is missing (reported once per clip).</summary>
    public int Bind(Transform root, ClipCurve curve, AnimationClip clip)
    {
        // An empty path means the root itself.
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
        // Rotation axis 3, for example, lands in slot 6 + 3 = 9. A kind not listed gets
        // VectorSlots, one past the array, which stands for the object's active state and is kept
        // in ActiveChannel instead.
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
        var existing = slot < VectorSlots ? target.Slots![slot] : target.ActiveChannel;
        // Another curve already drives this value; sharing its channel is what makes the clips
        // blend rather than overwrite each other.
        if (existing >= 0)
        {
            return existing;
        }
        channels.Add(new Channel { Target = targetIndex });
        var index = channels.Count - 1;
        if (slot < VectorSlots)
        {
            target.Slots![slot] = index;
            // These flags spare ApplyTransform from reading transform properties that no curve
            // drives.
            target.HasPosition |= slot is >= PositionSlot and < EulerSlot;
            target.HasEuler |= slot is >= EulerSlot and < RotationSlot;
            target.HasRotation |= slot is >= RotationSlot and < ScaleSlot;
            target.HasScale |= slot >= ScaleSlot;
        }
        else
        {
            target.ActiveChannel = index;
        }
        // Target is a struct and the local is a copy, so without this write-back the flags and
        // ActiveChannel would be lost.
        targets[targetIndex] = target;
        return index;
    }

    /// <summary>Adds the value of each curve at <paramref name="time"/>, weighted, to its channel (-1: none); <paramref name="segmentOfCurve"/> holds each curve's key search hint.</summary>
    public void Add(List<ClipCurve> curves, int[] channelOfCurve, int[] segmentOfCurve, float time, float weight)
    {
        // The spans point into the lists' storage and hold only while neither list grows; the loop
        // appends to touchedTargets alone.
        var channelSpan = CollectionsMarshal.AsSpan(channels);
        var targetSpan = CollectionsMarshal.AsSpan(targets);
        // The two arrays and the curve list run in parallel: entry i of each belongs to curve i.
        for (var i = 0; i < channelOfCurve.Length; i++)
        {
            var index = channelOfCurve[i];
            if (index < 0)
            {
                continue;
            }
            ref var c = ref channelSpan[index];
            // A zero weight marks the channel's first sample. Its target is then queued for Apply,
            // and Touched keeps a target with several channels from being queued twice.
            if (c.Weight == 0f)
            {
                ref var target = ref targetSpan[c.Target];
                if (!target.Touched)
                {
                    target.Touched = true;
                    touchedTargets.Add(c.Target);
                }
            }
            // Samples 10 and 20, each at weight 0.25, leave Sum 7.5 and Weight 0.5.
            c.Sum += curves[i].curve.Evaluate(time, ref segmentOfCurve[i]) * weight;
            c.Weight += weight;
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
            target.Touched = false;
            // The samples are dropped here, since otherwise they would mix into a later
            // evaluation. Stale stays set until Clear.
            if (target.Transform.IsDestroyed || target.Component is { IsDestroyed: true })
            {
                ResetSamples(ref target, channelSpan);
                Stale = true;
                continue;
            }
            // Only component properties have a setter, and each such target owns exactly one
            // channel.
            if (target.Setter is { } setter)
            {
                ref var c = ref channelSpan[target.ComponentChannel];
                setter(Blend(ref c, target.Getter!));
                continue;
            }
            ApplyTransform(ref target, channelSpan);
        }
        touchedTargets.Clear();
    }

    /// <summary>
    /// Resolves a channel to its final value and empties it. From weight 1 up the sum is
    /// normalised: Sum 30 at weight 2 gives 15. Below 1 the current value fills the gap: Sum 7.5 at
    /// weight 0.5 over a current 4 gives 7.5 + 0.5 * 4 = 9.5. The getter runs only in that second
    /// case.
    /// </summary>
    private static float Blend(ref Channel c, Func<float> current)
    {
        var value = c.Weight >= 1f ? c.Sum / c.Weight : c.Sum + ((1f - c.Weight) * current());
        c.Sum = 0f;
        c.Weight = 0f;
        return value;
    }

    /// <summary>
    /// Same arithmetic for a current value the caller has already read.
    /// </summary>
    private static float Blend(ref Channel c, float current)
    {
        var value = c.Weight >= 1f ? c.Sum / c.Weight : c.Sum + ((1f - c.Weight) * current);
        c.Sum = 0f;
        c.Weight = 0f;
        return value;
    }

    /// <summary>
    /// Reads each driven property once, blends its sampled components and writes the property back
    /// whole.
    /// </summary>
    private static void ApplyTransform(ref Target target, Span<Channel> channelSpan)
    {
        var t = target.Transform;
        var slots = target.Slots!;
        if (target.HasPosition && BlendVector(slots, PositionSlot, 3, channelSpan, ToVector4(t.localPosition), out var p))
        {
            t.localPosition = new Vector3(p.X, p.Y, p.Z);
        }
        if (target.HasRotation && BlendVector(slots, RotationSlot, 4, channelSpan, ToVector4(t.localRotation), out var q))
        {
            // Blending quaternions component by component does not keep unit length, so the result
            // is normalised. Opposite rotations can cancel to nearly zero, where dividing would
            // give garbage; identity is used instead.
            var length = q.Length();
            t.localRotation = length > 1e-6f ? new Quaternion(q.X / length, q.Y / length, q.Z / length, q.W / length) : Quaternion.Identity;
        }
        else if (target.HasEuler && BlendVector(slots, EulerSlot, 3, channelSpan, ToVector4(t.localEulerAngles), out var e))
        {
            t.localEulerAngles = new Vector3(e.X, e.Y, e.Z);
        }
        if (target.HasScale && BlendVector(slots, ScaleSlot, 3, channelSpan, ToVector4(t.localScale), out var s))
        {
            t.localScale = new Vector3(s.X, s.Y, s.Z);
        }
        if (target.ActiveChannel >= 0 && channelSpan[target.ActiveChannel].Weight > 0f)
        {
            var go = t.gameObject;
            // The active state blends as 0 or 1 and needs more than half: a sample of 1 at weight
            // 0.4 on an inactive object gives 0.4, so it stays inactive.
            var active = Blend(ref channelSpan[target.ActiveChannel], go.activeSelf ? 1f : 0f) > 0.5f;
            // SetActive is called only on a real change.
            if (active != go.activeSelf)
            {
                go.SetActive(active);
            }
        }
    }

    private static Vector4 ToVector4(Vector3 v) => new(v, 0f);

    private static Vector4 ToVector4(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Starts from the current value, so components without samples keep theirs. Returns false when
    /// none was sampled, and the caller then skips the write.
    /// </summary>
    private static bool BlendVector(int[] slots, int first, int count, Span<Channel> channelSpan, Vector4 current, out Vector4 result)
    {
        result = current;
        // Views the vector as four floats, so index 0 to 3 is X, Y, Z, W and writing an element
        // changes the result directly.
        var values = MemoryMarshal.CreateSpan(ref Unsafe.As<Vector4, float>(ref result), 4);
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var index = slots[first + i];
            if (index < 0 || channelSpan[index].Weight == 0f)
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
        // Component targets have no slot array, hence the empty fallback.
        foreach (var index in target.Slots ?? [])
        {
            Reset(index, channelSpan);
        }
        Reset(target.ActiveChannel, channelSpan);
        Reset(target.ComponentChannel, channelSpan);
    }

    /// <summary>
    /// An index of -1 means the target has no such channel, and is ignored.
    /// </summary>
    private static void Reset(int index, Span<Channel> channelSpan)
    {
        if (index >= 0)
        {
            channelSpan[index].Sum = 0f;
            channelSpan[index].Weight = 0f;
        }
    }

    /// <summary>
    /// Finds or adds the target that holds a transform's own values. Component targets carry the
    /// same transform but no slots, so the check for a missing setter keeps them out.
    /// </summary>
    private int TransformTarget(Transform transform)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            if (targets[i].Setter is null && ReferenceEquals(targets[i].Transform, transform))
            {
                return i;
            }
        }
        var slots = new int[VectorSlots];
        // Zero is a valid channel index, so empty slots need -1.
        Array.Fill(slots, -1);
        targets.Add(new Target { Transform = transform, Slots = slots, ActiveChannel = -1, ComponentChannel = -1 });
        return targets.Count - 1;
    }

    /// <summary>
    /// Binds a curve to a public instance float property that has both a public getter and a public
    /// setter; anything else is reported and yields -1.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = TrimRoots.Justification)]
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
        // A property is identified by component instance and member name, so further clips reuse
        // its channel.
        for (var i = 0; i < targets.Count; i++)
        {
            if (ReferenceEquals(targets[i].Component, component) && targets[i].MemberName == curve.memberName)
            {
                return targets[i].ComponentChannel;
            }
        }
        // The count before the append is the index the new target is about to get.
        channels.Add(new Channel { Target = targets.Count });
        targets.Add(new Target
        {
            Transform = transform,
            Component = component,
            MemberName = curve.memberName,
            Setter = set.CreateDelegate<Action<float>>(component),
            Getter = get.CreateDelegate<Func<float>>(component),
            ActiveChannel = -1,
            ComponentChannel = channels.Count - 1,
        });
        return channels.Count - 1;
    }

    /// <summary>
    /// The flag sits on the clip, so only its first failure is logged, even when more curves fail
    /// or other objects bind the same clip.
    /// </summary>
    private static void Report(AnimationClip clip, string reason)
    {
        if (clip.missingPathReported)
        {
            return;
        }
        clip.missingPathReported = true;
        Log.Warning($"Failed to bind clip '{clip.name}': {reason}.");
    }

    /// <summary>
    /// Sum is the total of value times weight; Weight is the total of the weights, with 0 meaning
    /// no samples.
    /// </summary>
    private struct Channel
    {
        public int Target;
        public float Sum;
        public float Weight;
    }

    /// <summary>
    /// Comes in two kinds: a transform target uses Slots, ActiveChannel and the Has flags, while a
    /// component target uses Component, MemberName, Setter, Getter and ComponentChannel. Channel
    /// indices a target does not use are -1.
    /// </summary>
    private struct Target
    {
        public Transform Transform;
        public int[]? Slots;
        public int ActiveChannel;
        public Component? Component;
        public string? MemberName;
        public Action<float>? Setter;
        public Func<float>? Getter;
        public int ComponentChannel;
        public bool Touched;

        public bool HasPosition;
        public bool HasEuler;
        public bool HasRotation;
        public bool HasScale;
    }
}
