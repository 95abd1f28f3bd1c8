using System.Globalization;

namespace Kiln.Util;

/// <summary>Locale-independent text of numbers and formatted lines.</summary>
internal static class TextFormat
{
    public static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);

}
