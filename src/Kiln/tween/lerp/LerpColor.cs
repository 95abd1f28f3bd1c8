using Kiln.Engine.Mathematics;

namespace Kiln.Lerp;

/// <summary>A colour that moves from <see cref="from"/> to <see cref="to"/> over <see cref="time"/> seconds from <see cref="startTime"/>.</summary>
public struct LerpColor
{
    public Color from;
    public Color to;
    public float startTime;
    public float time;
    public float percent;

    public readonly float stopTime => startTime + time;

    public Color Do(float now)
    {
        percent = LerpProgress.At(now, startTime, time);
        return Color.Lerp(from, to, percent);
    }
}
