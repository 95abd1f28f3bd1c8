using System.Numerics;
using System.Runtime.InteropServices;

namespace Kiln.Engine.Audio;

/// <summary>
/// Adds one clip into an interleaved output with linear resampling and channel mapping: equal counts map
/// one to one, mono feeds every output channel, a mono output takes the mean of the inputs, otherwise the
/// first channels map one to one and the rest are dropped or left silent.
/// </summary>
internal static class VoiceRenderer
{
    /// <summary>Mixes from frame <paramref name="position"/> on in steps of <paramref name="step"/> clip frames per
    /// output frame; returns the new position, or sets <paramref name="ended"/> when a clip that does not loop runs out.</summary>
    public static double Mix(ReadOnlySpan<float> clip, int clipChannels, Span<float> output, int outputChannels,
        double position, double step, float gain, bool loop, out bool ended)
    {
        ended = false;
        var clipFrames = clip.Length / clipChannels;
        var outputFrames = output.Length / outputChannels;
        var written = 0;
        while (written < outputFrames)
        {
            if (position >= clipFrames)
            {
                if (!loop || clipFrames == 0)
                {
                    ended = true;
                    return position;
                }
                position %= clipFrames;
            }
            var remaining = outputFrames - written;
            var count = step > 0 ? Math.Clamp((long)Math.Ceiling((clipFrames - position) / step), 1, remaining) : remaining;
            var segment = output.Slice(written * outputChannels, (int)count * outputChannels);
            MixSegment(clip, clipChannels, clipFrames, segment, outputChannels, position, step, gain, loop);
            written += (int)count;
            position += count * step;
        }
        if (!loop && position >= clipFrames)
            ended = true;
        return position;
    }

    private static void MixSegment(ReadOnlySpan<float> clip, int inChannels, int clipFrames, Span<float> output,
        int outChannels, double start, double step, float gain, bool loop)
    {
        var frames = output.Length / outChannels;
        // A clip at the output's rate and layout, on a whole frame: every sample lands as it is, scaled.
        if (step == 1.0 && inChannels == outChannels && start == Math.Floor(start))
        {
            AddScaled(clip.Slice((int)start * inChannels, frames * inChannels), output, gain);
            return;
        }
        var last = clipFrames - 1;
        for (var k = 0; k < frames; k++)
        {
            var p = start + k * step;
            var i = Math.Min((int)p, last);
            var t = (float)(p - i);
            var j = i == last ? (loop ? 0 : i) : i + 1;
            var a = i * inChannels;
            var b = j * inChannels;
            var o = k * outChannels;
            if (inChannels == outChannels)
            {
                for (var c = 0; c < outChannels; c++)
                    output[o + c] += Lerp(clip[a + c], clip[b + c], t) * gain;
            }
            else if (inChannels == 1)
            {
                var s = Lerp(clip[a], clip[b], t) * gain;
                for (var c = 0; c < outChannels; c++)
                    output[o + c] += s;
            }
            else if (outChannels == 1)
            {
                var sum = 0f;
                for (var c = 0; c < inChannels; c++)
                    sum += Lerp(clip[a + c], clip[b + c], t);
                output[o] += sum / inChannels * gain;
            }
            else
            {
                var shared = Math.Min(inChannels, outChannels);
                for (var c = 0; c < shared; c++)
                    output[o + c] += Lerp(clip[a + c], clip[b + c], t) * gain;
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static void AddScaled(ReadOnlySpan<float> source, Span<float> target, float gain)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated && source.Length >= Vector<float>.Count)
        {
            var scale = new Vector<float>(gain);
            var from = MemoryMarshal.Cast<float, Vector<float>>(source);
            var to = MemoryMarshal.Cast<float, Vector<float>>(target);
            for (var v = 0; v < from.Length; v++)
                to[v] += from[v] * scale;
            i = from.Length * Vector<float>.Count;
        }
        for (; i < source.Length; i++)
            target[i] += source[i] * gain;
    }
}
