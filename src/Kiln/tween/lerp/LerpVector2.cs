using System.Numerics;

namespace Kiln.Lerp;

/// <summary>A 2D point that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpVector2
{
    public Vector2 From;
    public Vector2 To;
    public float Start;
    public float Length;
    public float Percent;

    public readonly float Stop => Start + Length;

    public readonly float Distance => Vector2.Distance(From, To);

    public readonly float DistanceX => MathF.Abs(From.X - To.X);

    public readonly float DistanceY => MathF.Abs(From.Y - To.Y);

    public Vector2 Do(float now)
    {
        Percent = LerpProgress.At(now, Start, Length);
        return Vector2.Lerp(From, To, Percent);
    }
}
