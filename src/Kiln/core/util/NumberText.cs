using System.Globalization;

namespace Kiln.Util;

/// <summary>
/// The one conversion of numbers to text, independent of the machine's locale: whole values without a
/// fraction ("3", "-12"), others in their shortest round-trip form with "." ("0.1", "1E-07").
/// </summary>
internal static class NumberText
{
    internal static string Format(float value)
    {
        if (value == 0)
        {
            return "0";
        }
        if (float.IsFinite(value) && value == MathF.Floor(value))
        {
            return value.ToString("F0", CultureInfo.InvariantCulture);
        }
        return value.ToString("R", CultureInfo.InvariantCulture);
    }

    internal static string Format(double value)
    {
        if (value == 0)
        {
            return "0";
        }
        if (double.IsFinite(value) && value == Math.Floor(value))
        {
            return value.ToString("F0", CultureInfo.InvariantCulture);
        }
        return value.ToString("R", CultureInfo.InvariantCulture);
    }
}
