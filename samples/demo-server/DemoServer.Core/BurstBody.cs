using System.Buffers.Binary;

namespace DemoServer;

/// <summary>
/// The bodies of a burst: body i holds i as Int32 followed by filler bytes whose count and values follow
/// from the seed and i, so that a receiver can check every body it gets.
/// </summary>
public static class BurstBody
{
    public static int SizeOf(int seed, int index, int largest)
    {
        var mixed = (uint)(index * 2654435761u) ^ (uint)seed;
        var span = Math.Max(largest - 4, 0) + 1;
        // Mostly small bodies with a share of large ones, as game traffic is.
        var filler = (mixed % 8) == 0 ? (int)(mixed % (uint)span) : (int)(mixed % (uint)Math.Min(span, 64));
        return 4 + filler;
    }

    public static byte FillerByte(int seed, int index, int offset) => (byte)((index * 31) + offset + seed);

    public static byte[] Make(int seed, int index, int largest)
    {
        var body = new byte[SizeOf(seed, index, largest)];
        BinaryPrimitives.WriteInt32BigEndian(body, index);
        for (var i = 4; i < body.Length; i++)
        {
            body[i] = FillerByte(seed, index, i);
        }

        return body;
    }

    /// <summary>Whether <paramref name="body"/> is body <paramref name="index"/> of the burst.</summary>
    public static bool Matches(byte[] body, int seed, int index, int largest)
    {
        if (body.Length != SizeOf(seed, index, largest) || BinaryPrimitives.ReadInt32BigEndian(body) != index)
        {
            return false;
        }

        for (var i = 4; i < body.Length; i++)
        {
            if (body[i] != FillerByte(seed, index, i))
            {
                return false;
            }
        }

        return true;
    }
}
