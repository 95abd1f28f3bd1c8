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
    // Per curve, the key segment last sampled: this player's next sample starts its search there.
    private readonly int[] segmentOfCurve;
    private readonly DirectGroup[]? direct;

    /// <summary>A binding with channels of its own (sampling a clip once, outside a player).</summary>
    public ClipBinding(AnimationClip clip, Transform root) : this(clip, root, new AnimatedChannels())
    {
    }

    public ClipBinding(AnimationClip clip, Transform root, AnimatedChannels channels)
    {
        this.channels = channels;
        this.Clip = clip;
        this.Version = clip.version;
        var curves = clip.curves;
        channelOfCurve = new int[curves.Count];
        segmentOfCurve = new int[curves.Count];
        for (var i = 0; i < curves.Count; i++)
        {
            channelOfCurve[i] = channels.Bind(root, curves[i], clip);
        }
        direct = Group(root, curves);
    }

    public AnimationClip Clip { get; }

    /// <summary>The clip's curve list version this binding was made from.</summary>
    public int Version { get; }

    /// <summary>Set when a direct write found a transform destroyed: the binding must be made again.</summary>
    public bool Stale { get; private set; }

    /// <summary>True when the clip can write its transforms straight, without blending.</summary>
    public bool WritesDirectly => direct is not null;

    /// <summary>Adds every curve's value at <paramref name="time"/>, weighted, to its channel.</summary>
    public void Accumulate(float time, float weight) => channels.Add(Clip.curves, channelOfCurve, segmentOfCurve, time, weight);

    /// <summary>Samples the clip alone at <paramref name="time"/> and writes the values.</summary>
    public void Apply(float time)
    {
        Accumulate(time, 1f);
        channels.Apply();
    }

    /// <summary>Writes the clip's values at <paramref name="time"/> over the transforms (a clip alone at full weight).</summary>
    public void WriteDirectly(float time)
    {
        foreach (ref var group in direct.AsSpan())
        {
            var t = group.Transform;
            if (t.IsDestroyed)
            {
                Stale = true;
                continue;
            }
            var value = group.Kind switch
            {
                AnimatedChannel.LocalPosition => group.Complete ? default : new Vector4(t.localPosition, 0f),
                AnimatedChannel.LocalEulerAngles => group.Complete ? default : new Vector4(t.localEulerAngles, 0f),
                AnimatedChannel.LocalScale => group.Complete ? default : new Vector4(t.localScale, 0f),
                _ => Quaternion(t.localRotation),
            };
            if (group.X is { } x)
            {
                value.X = x.Evaluate(time, ref group.XSegment);
            }
            if (group.Y is { } y)
            {
                value.Y = y.Evaluate(time, ref group.YSegment);
            }
            if (group.Z is { } z)
            {
                value.Z = z.Evaluate(time, ref group.ZSegment);
            }
            if (group.W is { } w)
            {
                value.W = w.Evaluate(time, ref group.WSegment);
            }
            switch (group.Kind)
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
            var at = groups.FindIndex(g => ReferenceEquals(g.Transform, transform) && g.Kind == curve.channel);
            if (at < 0)
            {
                groups.Add(new DirectGroup { Transform = transform, Kind = curve.channel });
                at = groups.Count - 1;
            }
            var group = groups[at];
            switch (curve.axis)
            {
                case 0: group.X = curve.curve; break;
                case 1: group.Y = curve.curve; break;
                case 2: group.Z = curve.curve; break;
                default: group.W = curve.curve; break;
            }
            group.Complete = group.X is not null && group.Y is not null && group.Z is not null;
            groups[at] = group;
        }
        // A transform with both rotation forms keeps the blending path, which settles which one wins.
        foreach (var g in groups)
        {
            if (g.Kind == AnimatedChannel.LocalRotation && groups.Exists(o => o.Kind == AnimatedChannel.LocalEulerAngles && ReferenceEquals(o.Transform, g.Transform)))
            {
                return null;
            }
        }
        return [.. groups];
    }

    private struct DirectGroup
    {
        public Transform Transform;
        public AnimatedChannel Kind;
        public AnimationCurve? X;
        public AnimationCurve? Y;
        public AnimationCurve? Z;
        public AnimationCurve? W;
        public int XSegment;
        public int YSegment;
        public int ZSegment;
        public int WSegment;

        /// <summary>All of x, y and z are animated: the current value need not be read.</summary>
        public bool Complete;
    }
}
