namespace Kiln.Engine.Mathematics;

/// <summary>Colours at times from 0 to 1, blended linearly between keys; before the first and after the last key the end colours hold.</summary>
public sealed class Gradient
{
    private readonly List<(float time, Color color)> keys = [];

    public int keyCount => keys.Count;

    /// <summary>Adds a key in time order (time clamped to 0..1).</summary>
    public void AddKey(float time, Color color)
    {
        time = Math.Clamp(time, 0f, 1f);
        var index = 0;
        while (index < keys.Count && keys[index].time <= time)
        {
            index++;
        }
        keys.Insert(index, (time, color));
    }

    public void ClearKeys() => keys.Clear();

    public Color Evaluate(float time)
    {
        if (keys.Count == 0)
        {
            return Color.white;
        }
        if (time <= keys[0].time)
        {
            return keys[0].color;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            var (t1, c1) = keys[i];
            if (time <= t1)
            {
                var (t0, c0) = keys[i - 1];
                var span = t1 - t0;
                return span <= 0f ? c1 : Color.Lerp(c0, c1, (time - t0) / span);
            }
        }
        return keys[^1].color;
    }
}
