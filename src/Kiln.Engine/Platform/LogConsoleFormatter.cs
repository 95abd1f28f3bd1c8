/*
 * Scans a log message once from left to right, copying its text and replacing or dropping colour
 * tags. Format keeps a stack of the codes of open tags, so that closing an inner tag can restore
 * the outer colour, and asks TryReadOpen at each position whether a valid opening tag starts
 * there. Malformed opening tags, and closing tags with nothing open, stay in the output as plain
 * text.
 */
using System.Globalization;
using System.Text;

namespace Kiln.Engine.Platform;

/// <summary>Turns colour tags "&lt;color=#RRGGBB[AA]&gt;...&lt;/color&gt;" into 24-bit ANSI colours, or strips them.</summary>
internal static class LogConsoleFormatter
{
    private const string OpenPrefix = "<color=#";
    private const string CloseTag = "</color>";
    private const string Reset = "\u001b[0m";

    public static string Format(string message, bool ansi)
    {
        if (!message.Contains(OpenPrefix, StringComparison.Ordinal) && !message.Contains(CloseTag, StringComparison.Ordinal))
        {
            return message;
        }
        var output = new StringBuilder(message.Length + 16);
        var open = new Stack<string>();
        var i = 0;
        while (i < message.Length)
        {
            if (TryReadOpen(message, i, out var length, out var ansiCode))
            {
                // Pushed even without ANSI output, because the stack also decides whether a later
                // closing tag is removed or copied as text.
                open.Push(ansiCode);
                if (ansi)
                {
                    output.Append(ansiCode);
                }
                i += length;
            }
            else if (string.CompareOrdinal(message, i, CloseTag, 0, CloseTag.Length) == 0 && open.Count > 0)
            {
                open.Pop();
                if (ansi)
                {
                    output.Append(open.Count > 0 ? open.Peek() : Reset);
                }
                i += CloseTag.Length;
            }
            else
            {
                output.Append(message[i]);
                i++;
            }
        }
        // A colour left open would otherwise run on into whatever the terminal prints next.
        if (ansi && open.Count > 0)
        {
            output.Append(Reset);
        }
        return output.ToString();
    }

    private static bool TryReadOpen(string text, int start, out int length, out string ansiCode)
    {
        length = 0;
        ansiCode = string.Empty;
        if (string.CompareOrdinal(text, start, OpenPrefix, 0, OpenPrefix.Length) != 0)
        {
            return false;
        }
        var hexStart = start + OpenPrefix.Length;
        var end = text.IndexOf('>', hexStart);
        if (end < 0)
        {
            return false;
        }
        var hex = text.AsSpan(hexStart, end - hexStart);
        // With 8 digits the last two are neither parsed nor checked, since the ANSI code carries
        // no alpha.
        if ((hex.Length != 6 && hex.Length != 8)
            || !uint.TryParse(hex[..6], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb))
        {
            return false;
        }
        // For "<color=#FF8000>" this gives 255;128;0 and a length of 8 + 6 + 1 = 15, which takes
        // the caller past the '>'.
        ansiCode = string.Create(CultureInfo.InvariantCulture, $"\u001b[38;2;{(rgb >> 16) & 0xFF};{(rgb >> 8) & 0xFF};{rgb & 0xFF}m");
        length = end + 1 - start;
        return true;
    }
}
