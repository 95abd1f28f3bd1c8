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
        if (keyList.Count == 0)
        {
            return 0f;
        }
        if (time <= keyList[0].time)
        {
            return keyList[0].value;
        }
        var last = keyList[^1];
        if (time >= last.time)
        {
            return last.value;
        }
        var i = 1;
        while (keyList[i].time < time)
        {
            i++;
        }
        var a = keyList[i - 1];
        var b = keyList[i];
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
