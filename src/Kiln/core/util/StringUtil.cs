using System.Buffers;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Kiln.Util;

public static class StringUtil
{
    /// <summary>The longest text <see cref="URIEscape"/> accepts.</summary>
    public const int MaxEscapeLength = 32766;

    /// <summary>Parses each text as a number (invariant notation: sign, "." fraction, exponent); one bad text fails the call.</summary>
    public static float[] ToFloats(string[] ss)
    {
        var result = new float[ss.Length];
        for (var i = 0; i < ss.Length; i++)
        {
            result[i] = float.Parse(ss[i], NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        return result;
    }

    /// <summary>The MD5 digest of the UTF-8 bytes of <paramref name="str"/> as 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5HashCode(string str) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>Percent-encodes the UTF-8 bytes of the text, keeping letters, digits and - _ . ~ ! * ' ( ).</summary>
    public static string URIEscape(string str)
    {
        if (str.Length > MaxEscapeLength)
        {
            throw new ArgumentException($"Failed to escape 'a text of {str.Length} characters': at most {MaxEscapeLength} characters can be escaped.", nameof(str));
        }
        var bytes = Encoding.UTF8.GetBytes(str);
        var text = new StringBuilder(bytes.Length * 3);
        foreach (var b in bytes)
        {
            if (IsUnreserved(b))
            {
                text.Append((char)b);
            }
            else
            {
                text.Append('%').Append(HexDigits[b >> 4]).Append(HexDigits[b & 0x0F]);
            }
        }
        return text.ToString();
    }

    /// <summary>Turns every "%" with two hexadecimal digits into its byte and reads the bytes as UTF-8; "+" stays "+".</summary>
    public static string UIRUnescape(string str)
    {
        var bytes = new ArrayBufferWriter<byte>(Math.Max(str.Length, 1));
        var plainStart = 0;
        for (var i = 0; i < str.Length; i++)
        {
            if (str[i] != '%' || i + 2 >= str.Length || !char.IsAsciiHexDigit(str[i + 1]) || !char.IsAsciiHexDigit(str[i + 2]))
            {
                continue;
            }
            AppendUtf8(bytes, str.AsSpan(plainStart, i - plainStart));
            bytes.Write([(byte)((HexValue(str[i + 1]) << 4) | HexValue(str[i + 2]))]);
            i += 2;
            plainStart = i + 1;
        }
        AppendUtf8(bytes, str.AsSpan(plainStart));
        return Encoding.UTF8.GetString(bytes.WrittenSpan);
    }

    /// <summary>Element <paramref name="i"/> of the list, or <paramref name="def"/> when it is outside.</summary>
    public static string SafeGet(IReadOnlyList<string> strings, int i, string def) =>
        i >= 0 && i < strings.Count ? strings[i] : def;

    private const string HexDigits = "0123456789ABCDEF";

    private static bool IsUnreserved(byte b) =>
        char.IsAsciiLetterOrDigit((char)b) || b is (byte)'-' or (byte)'_' or (byte)'.' or (byte)'~'
            or (byte)'!' or (byte)'*' or (byte)'\'' or (byte)'(' or (byte)')';

    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static void AppendUtf8(ArrayBufferWriter<byte> bytes, ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
        {
            return;
        }
        var written = Encoding.UTF8.GetBytes(text, bytes.GetSpan(Encoding.UTF8.GetMaxByteCount(text.Length)));
        bytes.Advance(written);
    }
}
