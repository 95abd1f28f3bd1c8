using System.Text;

namespace Kiln.Engine.Lua;

/// <summary>
/// Decodes Lua strings to C# strings, keeping the short ones in a small table keyed by their UTF-8 bytes so that
/// the names, paths and keys scripts pass again and again are decoded (and allocated) once. One table per thread.
/// </summary>
internal static unsafe class LuaStringCache
{
    private const int Slots = 2048;
    private const int MaxLength = 64;

    [ThreadStatic]
    private static Entry?[]? entries;

    /// <summary>The string or number at the index as text, or null for other values.</summary>
    public static string? Read(nint L, int index)
    {
        nuint length;
        byte* text = LuaNative.lua_tolstring(L, index, &length);
        return text == null ? null : Decode(new ReadOnlySpan<byte>(text, (int)length));
    }

    /// <summary>
    /// The text of UTF-8 bytes. Each string has two slots (from two halves of its hash), so that two strings
    /// sharing one slot do not push each other out on every call.
    /// </summary>
    public static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxLength)
            return Encoding.UTF8.GetString(bytes);
        var table = entries ??= new Entry?[Slots];
        uint hash = Hash(bytes);
        int first = (int)(hash & (Slots - 1));
        int second = (int)((hash >> 16) & (Slots - 1));
        var entry = table[first];
        if (entry != null && bytes.SequenceEqual(entry.Bytes))
            return entry.Value;
        var other = table[second];
        if (other != null && bytes.SequenceEqual(other.Bytes))
            return other.Value;
        string value = Encoding.UTF8.GetString(bytes);
        table[entry == null || other != null ? first : second] = new Entry(bytes.ToArray(), value);
        return value;
    }

    private static uint Hash(ReadOnlySpan<byte> bytes)
    {
        uint hash = 2166136261;
        foreach (byte b in bytes)
            hash = (hash ^ b) * 16777619;
        return hash ^ (hash >> 15);
    }

    private sealed class Entry
    {
        public Entry(byte[] bytes, string value)
        {
            Bytes = bytes;
            Value = value;
        }

        public byte[] Bytes { get; }

        public string Value { get; }
    }
}
