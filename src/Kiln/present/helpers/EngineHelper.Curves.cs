using System.Globalization;
using Kiln.Engine.Assets;
using Kiln.Engine.Lua;

namespace Kiln.Base;

// Curves from flat arrays of numbers.
public static partial class EngineHelper
{
    /// <summary>A curve of one key per (time, value) pair, tangents 0; an incomplete last pair is an error.</summary>
    [LuaMember]
    public static AnimationCurve CreateLine(float[] values)
    {
        Groups(values, 2, "line", "pairs of time and value");
        var keys = new Keyframe[values.Length / 2];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(values[2 * i], values[2 * i + 1]);
        return new AnimationCurve(keys);
    }

    /// <summary>A curve of one key per (time, value, in-tangent, out-tangent) group; an incomplete last group is an error.</summary>
    [LuaMember]
    public static AnimationCurve CreateCurve(float[] values)
    {
        Groups(values, 4, "curve", "groups of time, value, in-tangent and out-tangent");
        var keys = new Keyframe[values.Length / 4];
        for (var i = 0; i < keys.Length; i++)
            keys[i] = new Keyframe(values[4 * i], values[4 * i + 1], values[4 * i + 2], values[4 * i + 3]);
        return new AnimationCurve(keys);
    }

    private static void Groups(float[]? values, int size, string thing, string groups)
    {
        if (values is null)
            throw new ArgumentException($"Failed to create '{thing}': no values given.");
        if (values.Length % size != 0)
            throw new ArgumentException($"Failed to create '{thing}': {values.Length.ToString(CultureInfo.InvariantCulture)} values do not make whole {groups}.");
    }
}
