using System.Runtime.InteropServices;

namespace Kiln.Engine.Assets;

/// <summary>
/// A curve of keys joined by cubic Hermite segments. Before the first key and after the last the curve
/// keeps the end values.
/// </summary>
public sealed class AnimationCurve
{
    private readonly List<Keyframe> keyList;

    public AnimationCurve(params Keyframe[] keys)
    {
        keyList = [.. keys];
        keyList.Sort((a, b) => a.time.CompareTo(b.time));
    }

    public string name { get; set; } = string.Empty;

    public Keyframe[] keys => [.. keyList];

    public int length => keyList.Count;

    public Keyframe this[int index] => keyList[index];

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        var slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Adds a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var index = 0;
        while (index < keyList.Count && keyList[index].time <= key.time)
        {
            index++;
        }
        keyList.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var segment = 0;
        return Evaluate(time, ref segment);
    }

    /// <summary>
    /// The value at <paramref name="time"/>, starting the key search at <paramref name="segment"/> (the index of the
    /// key that ends the segment last found) and storing the segment found there. A player that samples forward
    /// keeps finding the next segment in a step or two; any hint, stale or out of range, gives the same value.
    /// </summary>
    internal float Evaluate(float time, ref int segment)
    {
        var keys = CollectionsMarshal.AsSpan(keyList);
        if (keys.Length == 0)
        {
            return 0f;
        }
        if (time <= keys[0].time)
        {
            return keys[0].value;
        }
        ref readonly var last = ref keys[^1];
        if (time >= last.time)
        {
            return last.value;
        }
        // The segment (i - 1, i) holds time when keys[i - 1].time < time <= keys[i].time, as the forward scan from 1 finds it.
        var i = (uint)(segment - 1) < (uint)(keys.Length - 1) ? segment : 1;
        while (keys[i - 1].time >= time)
        {
            i--;
        }
        while (keys[i].time < time)
        {
            i++;
        }
        segment = i;
        ref readonly var a = ref keys[i - 1];
        ref readonly var b = ref keys[i];
        var span = b.time - a.time;
        if (span <= 0f)
        {
            return b.value;
        }
        var t = (time - a.time) / span;
        var t2 = t * t;
        var t3 = t2 * t;
        return ((2 * t3) - (3 * t2) + 1) * a.value
            + (t3 - (2 * t2) + t) * span * a.outTangent
            + ((-2 * t3) + (3 * t2)) * b.value
            + (t3 - t2) * span * b.inTangent;
    }
}
