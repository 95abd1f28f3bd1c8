/*
 * Appends values to a growing stream in the order of the calls, which is the order a reader must
 * use. Each writing method returns the writer itself, so calls can be chained. Strings and arrays
 * go through Count first, as their length cannot be told from the bytes that follow.
 */
using System.Buffers.Binary;
using System.Text;

namespace DemoServer;

/// <summary>Builds a command body of big-endian values.</summary>
public sealed class BodyWriter
{
    private readonly MemoryStream stream = new();

    public BodyWriter Int32(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        stream.Write(bytes);
        return this;
    }

    public BodyWriter Float32(float value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteSingleBigEndian(bytes, value);
        stream.Write(bytes);
        return this;
    }

    public BodyWriter String(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        // Measured in encoded bytes and checked before writing, so a refused text leaves the
        // stream unchanged.
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"Failed to write '{nameof(text)}': {bytes.Length} bytes do not fit a 16-bit count.", nameof(text));
        }

        Count(bytes.Length);
        stream.Write(bytes);
        return this;
    }

    // Strings and arrays lead with a 16-bit count.
    private void Count(int count)
    {
        if (count > ushort.MaxValue)
        {
            throw new ArgumentException($"Failed to write a count of {count}: it does not fit 16 bits.", nameof(count));
        }

        Span<byte> bytes = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(bytes, (ushort)count);
        stream.Write(bytes);
    }

    /// <summary>
    /// Each text carries its own count after that of the array: a single "ab" gives 0, 1, 0, 2 and
    /// then the two letters.
    /// </summary>
    public BodyWriter StringArray(IReadOnlyList<string> texts)
    {
        Count(texts.Count);
        foreach (var text in texts)
        {
            String(text);
        }

        return this;
    }

    public BodyWriter Int32Array(IReadOnlyList<int> values)
    {
        Count(values.Count);
        foreach (var value in values)
        {
            Int32(value);
        }

        return this;
    }

    /// <summary>
    /// Returns a copy, so later writes do not alter an array already handed out.
    /// </summary>
    public byte[] ToArray() => stream.ToArray();
}
