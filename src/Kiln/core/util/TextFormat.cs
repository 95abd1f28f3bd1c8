using System.Globalization;

namespace Kiln.Util;

/// <summary>Locale-independent text of numbers and formatted lines.</summary>
internal static class TextFormat
{
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

    /// <summary>Whole values without a fraction, others in shortest round-trip form with ".".</summary>
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
