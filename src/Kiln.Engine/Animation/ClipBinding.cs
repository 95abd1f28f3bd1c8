using Kiln.Engine.Assets;
using Kiln.Engine.Objects;

namespace Kiln.Engine.Animation;

/// <summary>The curves of one clip tied to the values they drive under one animated object.</summary>
internal sealed class ClipBinding
{
    private readonly AnimatedChannels channels;
    private readonly int[] channelOfCurve;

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
    }

    public AnimationClip clip { get; }

    /// <summary>The clip's curve list version this binding was made from.</summary>
    public int version { get; }

    /// <summary>Adds every curve's value at <paramref name="time"/>, weighted, to its channel.</summary>
    public void Accumulate(float time, float weight)
    {
        var curves = clip.curves;
        for (var i = 0; i < channelOfCurve.Length; i++)
        {
            var channel = channelOfCurve[i];
            if (channel >= 0)
            {
                channels.Add(channel, curves[i].curve.Evaluate(time), weight);
            }
        }
    }

    /// <summary>Samples the clip alone at <paramref name="time"/> and writes the values.</summary>
    public void Apply(float time)
    {
        Accumulate(time, 1f);
        channels.Apply();
    }
}
