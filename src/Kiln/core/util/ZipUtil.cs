using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;

namespace Kiln.Util;

/// <summary>The layers of the script bundle: the byte mask, gzip, and the zip archive of script files.</summary>
public static partial class ZipUtil
{
    private const int ChunkSize = 4096;

    // Header (10 bytes) and trailer (CRC-32 and length, 8 bytes) of the smallest gzip stream.
    private const int GZipMinLength = 18;

    // Header (no name, no time, unknown system), one empty final stored block, CRC-32 0, length 0.
    private static readonly byte[] EmptyGZip = [0x1F, 0x8B, 8, 0, 0, 0, 0, 0, 0, 0xFF, 0x03, 0x00, 0, 0, 0, 0, 0, 0, 0, 0];

    /// <summary>Inverts every bit of the first <paramref name="len"/> bytes in place (all bytes of a shorter array).</summary>
    public static void Mask(byte[] bytes, int len)
    {
        var count = Math.Min(Math.Max(len, 0), bytes.Length);
        for (var i = 0; i < count; i++)
        {
            bytes[i] = (byte)~bytes[i];
        }
    }

    /// <summary>The same as <see cref="Mask"/>: masking twice restores the bytes.</summary>
    public static void UnMask(byte[] bytes, int len) => Mask(bytes, len);

    /// <summary>The gzip stream of <paramref name="data"/>; also a complete stream when the data is empty.</summary>
    public static byte[] CompressGZip(byte[] data) => CompressGZip(data, CompressionLevel.Optimal);

    /// <summary>The gzip stream of <paramref name="data"/> at <paramref name="level"/>; also a complete stream when the data is empty.</summary>
    public static byte[] CompressGZip(ReadOnlySpan<byte> data, CompressionLevel level)
    {
        if (data.Length == 0)
        {
            // GZipStream writes nothing at all for empty input, which no reader accepts.
            return [.. EmptyGZip];
        }
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, level, leaveOpen: true))
        {
            gzip.Write(data);
        }
        return output.ToArray();
    }

    /// <summary>The content of one gzip stream, with its trailer checked.</summary>
    public static byte[] DecompressGZip(byte[] data) => DecompressGZip(data, Array.MaxLength);

    /// <summary>
    /// The content of one gzip stream; fails as soon as the content would exceed <paramref name="maxOutput"/>
    /// bytes, and when the trailer is missing or its CRC-32 or length do not match the content.
    /// </summary>
    public static byte[] DecompressGZip(byte[] data, int maxOutput)
    {
        if (data.Length < GZipMinLength)
        {
            throw GZipError($"{data.Length} bytes are too few for a gzip stream");
        }
        // The trailer's length sizes the output exactly; a trailer that lies takes the growing path.
        var declared = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 4));
        if (declared <= (uint)maxOutput && declared <= (ulong)data.Length * MaxGZipRatio && TryDecompressExactly(data, (int)declared) is { } exact)
        {
            return exact;
        }
        return DecompressGrowing(data, maxOutput);
    }

    // Deflate packs at most 1032 bytes into one; a larger claim is a broken or hostile trailer.
    private const int MaxGZipRatio = 1032;

    /// <summary>The content when it is exactly <paramref name="length"/> bytes and matches the CRC-32; else null.</summary>
    private static byte[]? TryDecompressExactly(byte[] data, int length)
    {
        var output = new byte[length];
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            gzip.ReadExactly(output);
            Span<byte> more = stackalloc byte[1];
            if (gzip.Read(more) != 0)
            {
                return null;
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return null;
        }
        return BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(data.Length - 8)) == Crc32.HashToUInt32(output) ? output : null;
    }

    private static byte[] DecompressGrowing(byte[] data, int maxOutput)
    {
        using var output = new MemoryStream();
        var crc = new Crc32();
        var exceeded = false;
        try
        {
            using var gzip = new GZipStream(new MemoryStream(data, writable: false), CompressionMode.Decompress);
            var chunk = new byte[ChunkSize];
            int read;
            while ((read = gzip.Read(chunk)) > 0)
            {
                if (output.Length + read > maxOutput)
                {
                    exceeded = true;
                    break;
                }
                output.Write(chunk, 0, read);
                crc.Append(chunk.AsSpan(0, read));
            }
        }
        catch (InvalidDataException e)
        {
            throw GZipError(e.Message.TrimEnd('.'), e);
        }
        if (exceeded)
        {
            throw GZipError($"the content exceeds the limit of {maxOutput} bytes");
        }
        var trailer = data.AsSpan(data.Length - 8);
        if (BinaryPrimitives.ReadUInt32LittleEndian(trailer) != crc.GetCurrentHashAsUInt32()
            || BinaryPrimitives.ReadUInt32LittleEndian(trailer[4..]) != unchecked((uint)output.Length))
        {
            throw GZipError("the trailer is missing or does not match the content (CRC-32 and length)");
        }
        return output.ToArray();
    }

    private static InvalidDataException GZipError(string reason, Exception? inner = null) =>
        new($"Failed to decompress 'gzip stream': {reason}.", inner);
}
