/*
 * Decodes a command body from front to back; each read gets its bytes from Take, which checks the
 * bounds and moves the shared position on.
 */
using System.Buffers.Binary;
using System.Text;

namespace DemoServer;

/// <summary>Reads big-endian values from a command body; running past its end is a <see cref="ProtocolException"/>.</summary>
public ref struct BodyReader(ReadOnlySpan<byte> body)
{
    private readonly ReadOnlySpan<byte> body = body;
    private int position;

    public int ReadInt32() => BinaryPrimitives.ReadInt32BigEndian(Take(4));

    public float ReadFloat32() => BinaryPrimitives.ReadSingleBigEndian(Take(4));

    public string ReadString()
    {
        // The count is in UTF-8 bytes, not characters: "é" has a count of 2.
        int count = BinaryPrimitives.ReadUInt16BigEndian(Take(2));
        return Encoding.UTF8.GetString(Take(count));
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        // Comparing with what remains avoids overflowing position + count, and a failed read
        // leaves the position where it was.
        if (body.Length - position < count)
        {
            throw new ProtocolException($"Failed to read a body: {count} bytes needed at offset {position} of {body.Length}.");
        }

        var taken = body.Slice(position, count);
        position += count;
        return taken;
    }
}
