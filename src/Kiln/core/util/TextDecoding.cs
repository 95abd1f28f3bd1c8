using System.Text;

namespace Kiln.Util;

/// <summary>Chooses a text encoding by the byte-order mark at the start of the bytes.</summary>
internal static class TextDecoding
{
    private static readonly Encoding Utf32BigEndian = new UTF32Encoding(bigEndian: true, byteOrderMark: false);

    internal static string DecodeByMark(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        // UTF-32 LE must be tested before UTF-16 LE: its mark starts with the same two bytes.
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00]))
        {
            return Encoding.UTF32.GetString(span[4..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF]))
        {
            return Utf32BigEndian.GetString(span[4..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            return Encoding.UTF8.GetString(span[3..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]))
        {
            return Encoding.Unicode.GetString(span[2..]);
        }
        if (span.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]))
        {
            return Encoding.BigEndianUnicode.GetString(span[2..]);
        }
        return Encoding.UTF8.GetString(span);
    }
}
