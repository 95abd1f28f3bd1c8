/*
 * Encodes and decodes the primitive values of a binary message at the stream's current position,
 * so a reader must call the methods in the order and with the types the writer used. Fixed-width
 * numbers pass through one generic pair that swaps bytes on little-endian machines. Texts and
 * blocks carry a byte count in front, which readers check against a limit before they touch the
 * content. StreamWindow does the bounded access to the stream's bytes.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Kiln.Util;

/// <summary>
/// Big-endian wire primitives over memory streams: fixed-width numbers, a base-128 unsigned integer and
/// length-prefixed texts and byte blocks. Readers throw <see cref="EndOfStreamException"/> when the input
/// ends inside a value and <see cref="InvalidDataException"/> for a count above its limit or an over-long
/// variable integer; writers throw <see cref="ArgumentException"/> for a value its count field cannot hold.
/// </summary>
public static class ByteUtil
{
    /// <summary>
    /// These limits count encoded bytes, not characters, and a count equal to its limit is still
    /// accepted. StringMaxLen also sizes the scratch buffer in ReadHiddenString.
    /// </summary>
    public const int StringMaxLen = 4096;
    public const int BytesMaxLen = 52400;
    public const int LongBytesMaxLen = 1048576;

    /// <summary>
    /// Nine groups of seven bits make 63, so a decoded value fits a long without reaching its sign
    /// bit.
    /// </summary>
    private const int MaxVarGroups = 9;

    // Texts up to this many characters are encoded on the stack: at most three bytes per UTF-16 unit.
    private const int ShortTextLength = 128;

    public static sbyte ReadInt8(MemoryStream ms) => (sbyte)ReadByte(ms, "Int8");

    public static byte ReadUInt8(MemoryStream ms) => ReadByte(ms, "UInt8");

    public static short ReadInt16(MemoryStream ms) => ReadBigEndian<short>(ms, "Int16");

    public static ushort ReadUInt16(MemoryStream ms) => ReadBigEndian<ushort>(ms, "UInt16");

    public static int ReadInt32(MemoryStream ms) => ReadBigEndian<int>(ms, "Int32");

    public static uint ReadUInt32(MemoryStream ms) => ReadBigEndian<uint>(ms, "UInt32");

    public static float ReadFloat32(MemoryStream ms) => ReadBigEndian<float>(ms, "Float32");

    public static long ReadInt64(MemoryStream ms) => ReadBigEndian<long>(ms, "Int64");

    public static double ReadFloat64(MemoryStream ms) => ReadBigEndian<double>(ms, "Float64");

    /// <summary>
    /// The most significant group comes first, and a set high bit means another byte follows. Bytes
    /// 0x82 0x2C give 2, then 2 * 128 + 44 = 300.
    /// </summary>
    public static long ReadUIntVar(MemoryStream ms)
    {
        long value = 0;
        for (var groups = 0; groups < MaxVarGroups; groups++)
        {
            var next = ms.ReadByte();
            if (next < 0)
            {
                throw new EndOfStreamException("Failed to read 'UIntVar': the input ends before its last byte.");
            }

            value = (value << 7) | (long)(next & 0x7F);
            if ((next & 0x80) == 0)
            {
                return value;
            }
        }

        // Reached only when the ninth byte still has its high bit set.
        throw new InvalidDataException("Failed to read 'UIntVar': more than nine bytes.");
    }

    public static string ReadString(MemoryStream ms)
    {
        int count = ReadUInt16(ms);
        CheckStringLen(count);
        if (count == 0)
        {
            return string.Empty;
        }

        // A stream that exposes its buffer needs no scratch space, so an empty span is passed. A
        // MemoryStream made over an array without public visibility refuses TryGetBuffer and takes
        // the other path.
        return ms.TryGetBuffer(out _)
            ? Encoding.UTF8.GetString(StreamWindow.Take(ms, count, default, "String"))
            : ReadHiddenString(ms, count);
    }

    public static byte[] ReadBytes(MemoryStream ms)
    {
        int count = ReadUInt16(ms);
        CheckBytesLen(count);
        return ReadBlock(ms, count, "Bytes");
    }

    public static byte[] ReadLongBytes(MemoryStream ms)
    {
        // The count stays unsigned until it is checked, so a large one cannot turn negative and
        // slip under the limit. After the check it is at most 1048576 and the cast to int loses
        // nothing.
        var count = ReadUInt32(ms);
        CheckLongBytesLen(count);
        return ReadBlock(ms, (int)count, "LongBytes");
    }

    public static void WriteInt8(MemoryStream ms, sbyte value) => ms.WriteByte((byte)value);

    public static void WriteUInt8(MemoryStream ms, byte value) => ms.WriteByte(value);

    public static void WriteInt16(MemoryStream ms, short value) => WriteBigEndian(ms, value);

    public static void WriteUInt16(MemoryStream ms, ushort value) => WriteBigEndian(ms, value);

    public static void WriteInt32(MemoryStream ms, int value) => WriteBigEndian(ms, value);

    public static void WriteUInt32(MemoryStream ms, uint value) => WriteBigEndian(ms, value);

    public static void WriteFloat32(MemoryStream ms, float value) => WriteBigEndian(ms, value);

    public static void WriteInt64(MemoryStream ms, long value) => WriteBigEndian(ms, value);

    public static void WriteFloat64(MemoryStream ms, double value) => WriteBigEndian(ms, value);

    public static void WriteUIntVar(MemoryStream ms, long value)
    {
        // Groups come out lowest first but are written highest first, hence the second buffer. For
        // 300 the groups are 0x2C and 0x02, and the output is 0x82 0x2C.
        Span<byte> groups = stackalloc byte[MaxVarGroups];
        var count = 0;
        // The body runs at least once, so zero is written as a single 0x00 byte.
        do
        {
            groups[count++] = (byte)(value & 0x7F);
            value >>= 7;
        }
        while (value > 0);

        Span<byte> bytes = stackalloc byte[MaxVarGroups];
        for (var i = 0; i < count; i++)
        {
            var group = groups[count - 1 - i];
            // The last byte alone keeps its high bit clear, which is how ReadUIntVar knows to
            // stop.
            bytes[i] = i < count - 1 ? (byte)(group | 0x80) : group;
        }

        ms.Write(bytes[..count]);
    }

    public static void WriteString(MemoryStream ms, string? text)
    {
        // Null and empty text both become a zero count, so a null is read back as an empty string.
        if (string.IsNullOrEmpty(text))
        {
            WriteUInt16(ms, 0);
            return;
        }

        if (text.Length <= ShortTextLength)
        {
            // At most 128 * 3 = 384 bytes, so the length also fits the 16-bit count field without
            // a check.
            Span<byte> encoded = stackalloc byte[text.Length * 3];
            var length = Encoding.UTF8.GetBytes(text, encoded);
            WriteUInt16(ms, (ushort)length);
            ms.Write(encoded[..length]);
            return;
        }

        // The count precedes the text on the wire, so it is computed first. An oversized text
        // throws before anything is written, leaving the stream as it was.
        var count = Encoding.UTF8.GetByteCount(text);
        if (count > ushort.MaxValue)
        {
            throw TooLongToWrite("String", count, 16);
        }

        WriteUInt16(ms, (ushort)count);
        StreamWindow.WriteUtf8(ms, text, count);
    }

    public static void WriteBytes(MemoryStream ms, byte[] bytes)
    {
        // Unlike a null text, a null block is refused rather than written as empty.
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > ushort.MaxValue)
        {
            throw TooLongToWrite("Bytes", bytes.Length, 16);
        }

        WriteUInt16(ms, (ushort)bytes.Length);
        ms.Write(bytes, 0, bytes.Length);
    }

    public static void WriteLongBytes(MemoryStream ms, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        // An array's length is a non-negative int, so it fits the 32-bit field without a check.
        WriteUInt32(ms, (uint)bytes.Length);
        ms.Write(bytes, 0, bytes.Length);
    }

    /// <summary>
    /// The long parameter accepts counts from both 16-bit and 32-bit fields without narrowing.
    /// </summary>
    public static void CheckStringLen(long len)
    {
        if (len > StringMaxLen)
        {
            throw new InvalidDataException("String Length Too long:" + len);
        }
    }

    public static void CheckBytesLen(long len)
    {
        if (len > BytesMaxLen)
        {
            throw new InvalidDataException("Bytes Length Too long:" + len);
        }
    }

    public static void CheckLongBytesLen(long len)
    {
        if (len > LongBytesMaxLen)
        {
            throw new InvalidDataException("LongBytes Length Too long:" + len);
        }
    }

    /// <summary>Each byte as an unsigned decimal number followed by a comma.</summary>
    public static string ToString(byte[] bytes)
    {
        // Room for up to three digits and a comma per byte; the bytes 1 and 255 give "1,255,".
        var text = new StringBuilder(bytes.Length * 4);
        foreach (var b in bytes)
        {
            text.Append(b).Append(',');
        }

        return text.ToString();
    }

    /// <summary>Reads a fixed-width number stored most significant byte first.</summary>
    private static T ReadBigEndian<T>(MemoryStream ms, string thing)
        where T : unmanaged
    {
        T value = default;
        // The span is a view of value itself, so filling and reversing it changes the result in
        // place. For a short, input bytes 01 02 are reversed in little-endian memory and read as
        // 0x0102, which is 258.
        var bytes = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref value, 1));
        StreamWindow.Read(ms, bytes, thing);
        if (BitConverter.IsLittleEndian)
        {
            bytes.Reverse();
        }

        return value;
    }

    /// <summary>Writes a fixed-width number most significant byte first.</summary>
    private static void WriteBigEndian<T>(MemoryStream ms, T value)
        where T : unmanaged
    {
        // The value is this method's own copy, so reversing its bytes does not affect the caller.
        var bytes = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref value, 1));
        if (BitConverter.IsLittleEndian)
        {
            bytes.Reverse();
        }

        ms.Write(bytes);
    }

    private static string ReadHiddenString(MemoryStream ms, int count)
    {
        // The scratch holds any count that passed CheckStringLen, so that check must come before
        // this call.
        Span<byte> scratch = stackalloc byte[StringMaxLen];
        return Encoding.UTF8.GetString(StreamWindow.Take(ms, count, scratch, "String"));
    }

    private static byte ReadByte(MemoryStream ms, string thing)
    {
        var value = ms.ReadByte();
        // MemoryStream.ReadByte returns -1 at the end of the input, so the test must precede the
        // cast to byte.
        if (value < 0)
        {
            throw new EndOfStreamException($"Failed to read '{thing}': 1 bytes needed, 0 left.");
        }

        return (byte)value;
    }

    private static byte[] ReadBlock(MemoryStream ms, int count, string thing)
    {
        // A zero count gives an empty array, not null.
        if (count == 0)
        {
            return [];
        }

        // The count is checked against the stream before an array of that size is allocated.
        StreamWindow.Require(ms, count, thing);
        var block = new byte[count];
        ms.ReadExactly(block);
        return block;
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller.
    /// </summary>
    private static ArgumentException TooLongToWrite(string thing, int count, int bits) =>
        new($"Failed to write '{thing}': {count} bytes do not fit its {bits}-bit count field.");
}
