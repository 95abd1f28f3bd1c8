using System.Numerics;
using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Animation;

/// <summary>
/// The curves of one clip tied to the values they drive under one animated object. A clip that drives only
/// transform values also keeps them grouped by transform, so that a clip playing alone at full weight writes each
/// transform straight from its curves.
/// </summary>
internal sealed class ClipBinding
{
    private readonly AnimatedChannels channels;
    private readonly int[] channelOfCurve;
    private readonly DirectGroup[]? direct;

    /// <summary>A binding with channels of its own (sampling a clip once, outside a player).</summary>
    public ClipBinding(AnimationClip clip, Transform root) : this(clip, root, new AnimatedChannels())
    {
    }

    public ClipBinding(AnimationClip clip, Transform root, AnimatedChannels channels)
    {
        this.channels = channels;
        this.clip = clip;
        version = clip.version;
        var curves = clip.curves;
        channelOfCurve = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            channelOfCurve[i] = channels.Bind(root, curves[i], clip);
        }
        direct = Group(root, curves);
    }

    public AnimationClip clip { get; }

    /// <summary>The clip's curve list version this binding was made from.</summary>
    public int version { get; }

    /// <summary>Set when a direct write found a transform destroyed: the binding must be made again.</summary>
    public bool stale { get; private set; }

    /// <summary>True when the clip can write its transforms straight, without blending.</summary>
    public bool writesDirectly => direct is not null;

    /// <summary>Adds every curve's value at <paramref name="time"/>, weighted, to its channel.</summary>
    public void Accumulate(float time, float weight) => channels.Add(clip.curves, channelOfCurve, time, weight);

    /// <summary>Samples the clip alone at <paramref name="time"/> and writes the values.</summary>
    public void Apply(float time)
    {
        Accumulate(time, 1f);
        channels.Apply();
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> over the transforms (a clip alone at full weight).</summary>
    public void WriteDirectly(float time)
    {
        foreach (ref readonly var group in direct.AsSpan())
        {
            var t = group.transform;
            if (t.IsDestroyed)
            {
                stale = true;
                continue;
            }
            var value = group.kind switch
            {
                AnimatedChannel.LocalPosition => group.complete ? default : new Vector4(t.localPosition, 0f),
                AnimatedChannel.LocalEulerAngles => group.complete ? default : new Vector4(t.localEulerAngles, 0f),
                AnimatedChannel.LocalScale => group.complete ? default : new Vector4(t.localScale, 0f),
                _ => Quaternion(t.localRotation),
            };
            if (group.x is { } x)
            {
                value.X = x.Evaluate(time);
            }
            if (group.y is { } y)
            {
                value.Y = y.Evaluate(time);
            }
            if (group.z is { } z)
            {
                value.Z = z.Evaluate(time);
            }
            if (group.w is { } w)
            {
                value.W = w.Evaluate(time);
            }
            switch (group.kind)
            {
                case AnimatedChannel.LocalPosition:
                    t.localPosition = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedChannel.LocalEulerAngles:
                    t.localEulerAngles = new Vector3(value.X, value.Y, value.Z);
                    break;
                case AnimatedChannel.LocalScale:
                    t.localScale = new Vector3(value.X, value.Y, value.Z);
                    break;
                default:
                    var length = value.Length();
                    t.localRotation = length > 1e-6f
                        ? new System.Numerics.Quaternion(value.X / length, value.Y / length, value.Z / length, value.W / length)
                        : System.Numerics.Quaternion.Identity;
                    break;
            }
        }
    }

    private static Vector4 Quaternion(System.Numerics.Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The curves grouped by transform and vector, or none when the clip drives anything else.</summary>
    private static DirectGroup[]? Group(Transform root, List<ClipCurve> curves)
    {
        var groups = new List<DirectGroup>();
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            if (curve.channel is AnimatedChannel.Active or AnimatedChannel.ComponentFloat)
            {
                return null;
            }
            var transform = curve.path.Length == 0 ? root : root.Find(curve.path);
            if (transform is null)
            {
                continue;
            }
            var at = groups.FindIndex(g => ReferenceEquals(g.transform, transform) && g.kind == curve.channel);
            if (at < 0)
            {
                groups.Add(new DirectGroup { transform = transform, kind = curve.channel });
                at = groups.Count - 1;
            }
            var group = groups[at];
            switch (curve.axis)
            {
                case 0: group.x = curve.curve; break;
                case 1: group.y = curve.curve; break;
                case 2: group.z = curve.curve; break;
                default: group.w = curve.curve; break;
            }
            group.complete = group.x is not null && group.y is not null && group.z is not null;
            groups[at] = group;
        }
        // A transform with both rotation forms keeps the blending path, which settles which one wins.
        foreach (var g in groups)
        {
            if (g.kind == AnimatedChannel.LocalRotation && groups.Exists(o => o.kind == AnimatedChannel.LocalEulerAngles && ReferenceEquals(o.transform, g.transform)))
            {
                return null;
            }
        }
        return [.. groups];
    }

    private struct DirectGroup
    {
        public Transform transform;
        public AnimatedChannel kind;
        public AnimationCurve? x;
        public AnimationCurve? y;
        public AnimationCurve? z;
        public AnimationCurve? w;

        /// <summary>All of x, y and z are animated: the current value need not be read.</summary>
        public bool complete;
    }
}
