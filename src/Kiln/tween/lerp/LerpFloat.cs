using System.Globalization;
using Kiln.Engine.Mathematics;

namespace Kiln.Lerp;

/// <summary>A float that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpFloat
{
    public float From;
    public float To;
    public float Start;
    public float Length;
    public float Percent;

    public readonly float Stop => Start + Length;

    public float Do(float now)
    {
        Percent = LerpProgress.At(now, Start, Length);
        return Mathf.Lerp(From, To, Percent);
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "From:{0:N2} To:{1:N2} Start:{2:N2} Stop:{3:N2} Length:{4:N2} Percent:{5:N2}", From, To, Start, Stop, Length, Percent);
}
