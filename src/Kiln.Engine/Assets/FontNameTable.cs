/*
 * Finds the names of font faces by reading just the header, the table directory and the 'name'
 * table, without parsing glyphs. Read tells a collection from a single font and calls AddFace for
 * each face, which locates the table and asks FindName for the family and style. Bytes come
 * through ReadAt, which returns fewer than asked at the end of the stream, so callers check
 * lengths and a truncated file gives fewer names instead of an exception. The stream must be
 * seekable.
 */
using System.Buffers.Binary;
using System.Text;

namespace Kiln.Engine.Assets;

/// <summary>Reads family and style names from the 'name' table of TrueType/OpenType files and collections.</summary>
internal static class FontNameTable
{
    public readonly record struct FaceName(int FaceIndex, string Family, string Subfamily);

    /// <summary>The names of every face in a font file or collection; faces without names are left out.</summary>
    public static List<FaceName> Read(Stream stream)
    {
        var result = new List<FaceName>();
        var header = ReadAt(stream, 0, 12);
        if (header.Length < 12)
        {
            return result;
        }
        if (Encoding.ASCII.GetString(header, 0, 4) == "ttcf")
        {
            // The face count is capped at 256 while still unsigned, so a huge value cannot turn
            // negative in the cast.
            var count = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(header.AsSpan(8)), 256);
            var offsets = ReadAt(stream, 12, count * 4);
            // Bounded by the bytes actually read; i doubles as the face index that callers select
            // by.
            for (var i = 0; i * 4 + 4 <= offsets.Length; i++)
            {
                AddFace(stream, BinaryPrimitives.ReadUInt32BigEndian(offsets.AsSpan(i * 4)), i, result);
            }
        }
        else
        {
            AddFace(stream, 0, 0, result);
        }
        return result;
    }

    /// <summary>
    /// Adds up to two entries for a face, the typographic one first. FontFace.Load takes the first
    /// entry with its index, so this order decides the family it reports.
    /// </summary>
    private static void AddFace(Stream stream, long offset, int faceIndex, List<FaceName> result)
    {
        var directory = ReadAt(stream, offset, 12);
        if (directory.Length < 12)
        {
            return;
        }
        var tables = BinaryPrimitives.ReadUInt16BigEndian(directory.AsSpan(4));
        var records = ReadAt(stream, offset + 12, tables * 16);
        for (var t = 0; t + 16 <= records.Length; t += 16)
        {
            if (Encoding.ASCII.GetString(records, t, 4) != "name")
            {
                continue;
            }
            // Table offsets count from the start of the file, even for a face inside a collection,
            // so the face's own offset is not added.
            var tableOffset = BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(t + 8));
            var length = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(records.AsSpan(t + 12)), 1 << 20);
            var table = ReadAt(stream, tableOffset, length);
            // The typographic family groups styles ("DejaVu Sans", "Condensed"); the legacy one names
            // the face on its own ("DejaVu Sans Condensed", "Book"). Both can be asked for.
            var legacyFamily = FindName(table, 1);
            var legacySubfamily = FindName(table, 2) ?? "";
            var family = FindName(table, 16) ?? legacyFamily;
            if (!string.IsNullOrEmpty(family))
            {
                result.Add(new FaceName(faceIndex, family, FindName(table, 17) ?? legacySubfamily));
            }
            if (!string.IsNullOrEmpty(legacyFamily) && legacyFamily != family)
            {
                result.Add(new FaceName(faceIndex, legacyFamily, legacySubfamily));
            }
            // A face has one 'name' table, so the remaining records are not searched.
            return;
        }
    }

    /// <summary>
    /// Returns the name in Windows US English if present, otherwise the first record of that id
    /// that can be decoded, or null when there is none.
    /// </summary>
    private static string? FindName(byte[] table, int nameId)
    {
        if (table.Length < 6)
        {
            return null;
        }
        var count = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(2));
        var storage = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(4));
        string? fallback = null;
        for (var i = 0; i < count; i++)
        {
            // Records of 12 bytes follow a 6-byte header, so record 2 starts at byte 30.
            var r = 6 + i * 12;
            if (r + 12 > table.Length)
            {
                break;
            }
            var platform = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r + 2));
            var language = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r + 4));
            var id = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r + 6));
            var length = BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r + 8));
            var start = storage + BinaryPrimitives.ReadUInt16BigEndian(table.AsSpan(r + 10));
            // A string that would run past the table is skipped, and the search goes on with the
            // next record. This also covers strings cut off by the length cap in AddFace.
            if (id != nameId || start + length > table.Length)
            {
                continue;
            }
            var bytes = table.AsSpan(start, length);
            // Platforms 0 and 3 store big-endian UTF-16. Platform 1 is read as Latin-1, which
            // agrees with its encoding for ASCII. Other combinations give null and are passed
            // over.
            string? text = platform switch
            {
                0 => Encoding.BigEndianUnicode.GetString(bytes),
                3 when encoding is 0 or 1 or 10 => Encoding.BigEndianUnicode.GetString(bytes),
                1 when encoding == 0 => Encoding.Latin1.GetString(bytes),
                _ => null,
            };
            if (text is null)
            {
                continue;
            }
            if (platform == 3 && language == 0x409)
            {
                return text;
            }
            fallback ??= text;
        }
        return fallback;
    }

    /// <summary>
    /// Clips the request to the stream: 12 bytes at offset 990 of 1000 give 10. An offset outside
    /// the stream or a count of zero gives an empty array.
    /// </summary>
    private static byte[] ReadAt(Stream stream, long offset, int count)
    {
        if (offset < 0 || count <= 0 || offset >= stream.Length)
        {
            return [];
        }
        stream.Position = offset;
        var buffer = new byte[(int)Math.Min(count, stream.Length - offset)];
        stream.ReadExactly(buffer);
        return buffer;
    }
}
