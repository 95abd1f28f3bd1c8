using System.Numerics;

namespace Kiln.Lerp;

/// <summary>A 3D point that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpVector3
{
    public Vector3 From;
    public Vector3 To;
    public float Start;
    public float Length;
    public float Percent;

    public readonly float Stop => Start + Length;

    public readonly float Distance => Vector3.Distance(From, To);

    public readonly float DistanceX => MathF.Abs(From.X - To.X);

    public readonly float DistanceY => MathF.Abs(From.Y - To.Y);

    public Vector3 Do(float now)
    {
        Percent = LerpProgress.At(now, Start, Length);
        return Vector3.Lerp(From, To, Percent);
    }
}
