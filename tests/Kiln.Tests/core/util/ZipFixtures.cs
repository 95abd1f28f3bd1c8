using System.Buffers.Binary;
using System.IO.Compression;

namespace Kiln.Tests.Core.Util;

/// <summary>Small zip archives built in memory, and the offsets of their header fields.</summary>
internal static class ZipFixtures
{
    internal static byte[] Archive(CompressionLevel level, params (string Name, byte[] Data)[] entries)
    {
        using var stream = new MemoryStream();
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in entries)
            {
                using var entry = archive.CreateEntry(name, level).Open();
                entry.Write(data);
            }
        }
        return stream.ToArray();
    }

    internal static byte[] Text(string text) => System.Text.Encoding.UTF8.GetBytes(text);

    /// <summary>Offset of the first entry's data (after its local header, name and extra field).</summary>
    internal static int FirstDataOffset(byte[] zip) =>
        30 + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(26)) + BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(28));

    /// <summary>Sets the uncompressed size of the first entry in its local header and in the central directory.</summary>
    internal static void SetFirstUncompressedSize(byte[] zip, uint size)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(22), size);
        var endOfDirectory = zip.Length - 22;
        var directory = BinaryPrimitives.ReadInt32LittleEndian(zip.AsSpan(endOfDirectory + 16));
        BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(directory + 24), size);
    }
}
