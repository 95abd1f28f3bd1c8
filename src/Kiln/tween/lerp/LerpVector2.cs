using System.Numerics;

namespace Kiln.Lerp;

/// <summary>A 2D point that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpVector2
{
    public Vector2 from;
    public Vector2 to;
    public float start;
    public float length;
    public float percent;

    public readonly float stop => start + length;

    public readonly float distance => Vector2.Distance(from, to);

    public readonly float distanceX => MathF.Abs(from.X - to.X);

    public readonly float distanceY => MathF.Abs(from.Y - to.Y);

    public Vector2 Do(float now)
    {
        percent = LerpProgress.At(now, start, length);
        return Vector2.Lerp(from, to, percent);
    }
}
