using Kiln.Engine.Mathematics;

namespace Kiln.Lerp;

/// <summary>A colour that moves from <see cref="from"/> to <see cref="to"/> over <see cref="time"/> seconds from <see cref="startTime"/>.</summary>
public struct LerpColor
{
    public Color From;
    public Color To;
    public float StartTime;
    public float Time;
    public float Percent;

    public readonly float StopTime => StartTime + Time;

    public Color Do(float now)
    {
        Percent = LerpProgress.At(now, StartTime, Time);
        return Color.Lerp(From, To, Percent);
    }
}
