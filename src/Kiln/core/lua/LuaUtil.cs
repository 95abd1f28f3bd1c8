using Kiln.Engine.Lua;
using Kiln.Util;

namespace Kiln.Lua;

/// <summary>Conversions of script tables and byte texts for other parts of the framework.</summary>
public static class LuaUtil
{
    /// <summary>Every key/value pair of the table as text; two keys with the same text are an error.</summary>
    public static Dictionary<string, string> TableToDict(LuaTable table)
    {
        var result = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in table)
        {
            var name = ToText(key);
            if (!result.TryAdd(name, ToText(value)))
                throw new ArgumentException($"Failed to convert 'table': two keys have the text form '{name}'.");
        }
        return result;
    }

    /// <summary>Two characters per byte, "0" to "?": 0x30 plus the high nibble, then 0x30 plus the low nibble.</summary>
    public static string BytesToByteString(byte[] bytes) =>
        string.Create(bytes.Length * 2, bytes, static (chars, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                chars[2 * i] = (char)(0x30 + (source[i] >> 4));
                chars[2 * i + 1] = (char)(0x30 + (source[i] & 0x0F));
            }
        });

    /// <summary>The reverse of <see cref="BytesToByteString"/>: length/2 bytes.</summary>
    public static byte[] ByteStringToBytes(string bstr)
    {
        var bytes = new byte[bstr.Length / 2];
        for (var i = 0; i < bytes.Length; i++)
            bytes[i] = (byte)(((bstr[2 * i] - 0x30) << 4) | (bstr[2 * i + 1] - 0x30));
        return bytes;
    }

    /// <summary>A byte text as upper-case hexadecimal: characters above "9" move up by 7 (":" to "?" become "A" to "F").</summary>
    public static string ByteStringToHexString(string bstr) =>
        string.Create(bstr.Length, bstr, static (chars, source) =>
        {
            for (var i = 0; i < source.Length; i++)
                chars[i] = source[i] > '9' ? (char)(source[i] + 7) : source[i];
        });

    private static string ToText(object? value) => value switch
    {
        null => "nil",
        string text => text,
        double number => NumberText.Format(number),
        bool flag => flag ? "true" : "false",
        _ => value.ToString() ?? "",
    };
}
