using System.Globalization;
using Kiln.Engine.Mathematics;

namespace Kiln.Lerp;

/// <summary>A float that moves from <see cref="from"/> to <see cref="to"/> over <see cref="length"/> seconds from <see cref="start"/>.</summary>
public struct LerpFloat
{
    public float from;
    public float to;
    public float start;
    public float length;
    public float percent;

    public readonly float stop => start + length;

    public float Do(float now)
    {
        percent = LerpProgress.At(now, start, length);
        return Mathf.Lerp(from, to, percent);
    }

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture,
        "From:{0:N2} To:{1:N2} Start:{2:N2} Stop:{3:N2} Length:{4:N2} Percent:{5:N2}", from, to, start, stop, length, percent);
}
