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
        if (bytes.Length > ushort.MaxValue)
        {
            throw new ArgumentException($"Failed to write '{nameof(text)}': {bytes.Length} bytes do not fit a 16-bit count.", nameof(text));
        }

        Span<byte> count = stackalloc byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(count, (ushort)bytes.Length);
        stream.Write(count);
        stream.Write(bytes);
        return this;
    }

    public byte[] ToArray() => stream.ToArray();
}
