/*
 * Recognises one colour tag at a given position in a string and reports how many characters it
 * spans. TryRead tests for the closing tag, then the opening one, and hands the text between "="
 * and ">" to TryParseColor, which accepts hex digits or a fixed set of names. Anything malformed
 * yields false with length 0.
 */
using System.Globalization;
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.UI;

/// <summary>Reads the colour tags of rich text: "&lt;color=#rrggbb&gt;", "&lt;color=#rrggbbaa&gt;", "&lt;color=name&gt;" and "&lt;/color&gt;".</summary>
internal static class RichTextTags
{
    private const string Open = "<color=";
    private const string Close = "</color>";

    /// <summary>True when a well-formed colour tag starts at <paramref name="index"/>; its length, and its colour when it opens.</summary>
    public static bool TryRead(string text, int index, out int length, out bool closing, out Color32 color)
    {
        color = default;
        closing = false;
        length = 0;
        // The comparison is ordinal, so tags must be lower case; a string ending too early simply
        // doesn't match.
        if (string.CompareOrdinal(text, index, Close, 0, Close.Length) == 0)
        {
            closing = true;
            length = Close.Length;
            return true;
        }
        if (string.CompareOrdinal(text, index, Open, 0, Open.Length) != 0)
        {
            return false;
        }
        var end = text.IndexOf('>', index + Open.Length);
        if (end < 0)
        {
            return false;
        }
        var value = text.AsSpan(index + Open.Length, end - index - Open.Length);
        // One pair of quotes is stripped; the length test keeps a lone quote from being sliced as
        // a pair.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }
        if (!TryParseColor(value, out color))
        {
            return false;
        }
        // The length counts both brackets: "<color=#ff0000>" at index 0 has its ">" at 14, giving
        // 15.
        length = end - index + 1;
        return true;
    }

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            // AllowHexSpecifier alone rejects signs, spaces and a "0x" prefix.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits))
            {
                return false;
            }
            if (hex.Length == 6)
            {
                // Six digits get an opaque alpha in the low byte: ff0000 becomes ff0000ff, read
                // below as red, green, blue, alpha.
                bits = (bits << 8) | 0xFF;
            }
            color = new Color32((byte)(bits >> 24), (byte)(bits >> 16), (byte)(bits >> 8), (byte)bits);
            return true;
        }
        // Names match exactly, so "Red" falls through to null and the tag is refused.
        Color? named = value switch
        {
            "red" => Color.red,
            "green" => new Color(0f, 0.5f, 0f),
            "lime" => Color.green,
            "blue" => Color.blue,
            "white" => Color.white,
            "black" => Color.black,
            "yellow" => new Color(1f, 1f, 0f),
            "cyan" or "aqua" => Color.cyan,
            "magenta" or "fuchsia" => Color.magenta,
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.5f, 0f, 0.5f),
            _ => null,
        };
        if (named is not { } found)
        {
            return false;
        }
        color = found;
        return true;
    }
}
