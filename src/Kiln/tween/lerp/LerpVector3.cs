using System.Numerics;

namespace Kiln.Lerp;

/// <summary>A 3D point that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpVector3
{
    public Vector3 from;
    public Vector3 to;
    public float start;
    public float length;
    public float percent;

    public readonly float stop => start + length;

    public readonly float distance => Vector3.Distance(from, to);

    public readonly float distanceX => MathF.Abs(from.X - to.X);

    public readonly float distanceY => MathF.Abs(from.Y - to.Y);

    public Vector3 Do(float now)
    {
        percent = LerpProgress.At(now, start, length);
        return Vector3.Lerp(from, to, percent);
    }
}
