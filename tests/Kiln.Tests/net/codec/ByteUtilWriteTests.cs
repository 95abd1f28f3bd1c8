/*
 * Pins the exact bytes that the ByteUtil writers produce, so that a change to the wire format
 * shows up even if readers and writers change together. Each case writes into a new MemoryStream
 * and compares its whole content. Other tests cover the stream position, the largest counts and
 * values refused for their length.
 */
using Kiln.Util;

namespace Kiln.Tests.Net.Codec;

public class ByteUtilWriteTests
{
    /// <summary>
    /// Fixed-width numbers are big-endian. Variable ints put the highest seven-bit group first and
    /// set the top bit on all but the last byte: 300 is 2 * 128 + 44, hence 0x82 0x2C. The negative
    /// -1 comes out as the single byte 0x7F, the same as 127. A null string is written like an
    /// empty one, and string counts are in UTF-8 bytes, so two characters give 6.
    /// </summary>
    public static TheoryData<string, Action<MemoryStream>, byte[]> Writes => new()
    {
        { "Int32 1", ms => ByteUtil.WriteInt32(ms, 1), [0x00, 0x00, 0x00, 0x01] },
        { "Float32 1.0", ms => ByteUtil.WriteFloat32(ms, 1.0f), [0x3F, 0x80, 0x00, 0x00] },
        { "Int16 -2", ms => ByteUtil.WriteInt16(ms, -2), [0xFF, 0xFE] },
        { "UInt16 0x1234", ms => ByteUtil.WriteUInt16(ms, 0x1234), [0x12, 0x34] },
        { "UInt32 max", ms => ByteUtil.WriteUInt32(ms, uint.MaxValue), [0xFF, 0xFF, 0xFF, 0xFF] },
        { "Int64 -2", ms => ByteUtil.WriteInt64(ms, -2), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFE] },
        { "Float64 1.0", ms => ByteUtil.WriteFloat64(ms, 1.0), [0x3F, 0xF0, 0, 0, 0, 0, 0, 0] },
        { "Int8 -1", ms => ByteUtil.WriteInt8(ms, -1), [0xFF] },
        { "UIntVar 0", ms => ByteUtil.WriteUIntVar(ms, 0), [0x00] },
        { "UIntVar 127", ms => ByteUtil.WriteUIntVar(ms, 127), [0x7F] },
        { "UIntVar 128", ms => ByteUtil.WriteUIntVar(ms, 128), [0x81, 0x00] },
        { "UIntVar 300", ms => ByteUtil.WriteUIntVar(ms, 300), [0x82, 0x2C] },
        { "UIntVar 16383", ms => ByteUtil.WriteUIntVar(ms, 16383), [0xFF, 0x7F] },
        { "UIntVar -1", ms => ByteUtil.WriteUIntVar(ms, -1), [0x7F] },
        { "UIntVar max", ms => ByteUtil.WriteUIntVar(ms, long.MaxValue), [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "String empty", ms => ByteUtil.WriteString(ms, string.Empty), [0x00, 0x00] },
        { "String absent", ms => ByteUtil.WriteString(ms, null), [0x00, 0x00] },
        { "String of two 3-byte characters", ms => ByteUtil.WriteString(ms, "中文"), [0x00, 0x06, 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87] },
        { "Bytes", ms => ByteUtil.WriteBytes(ms, [1, 2, 3]), [0x00, 0x03, 1, 2, 3] },
        { "LongBytes", ms => ByteUtil.WriteLongBytes(ms, [9]), [0x00, 0x00, 0x00, 0x01, 9] },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void WritesTheWireBytes(string what, Action<MemoryStream> write, byte[] expected)
    {
        using var ms = new MemoryStream();
        write(ms);
        Assert.True(expected.AsSpan().SequenceEqual(ms.ToArray()), what);
    }

    [Fact]
    public void ValuesFollowEachOtherWithoutPadding()
    {
        using var ms = new MemoryStream();
        ByteUtil.WriteUInt8(ms, 7);
        ByteUtil.WriteString(ms, "A");
        ByteUtil.WriteInt16(ms, 1);
        Assert.Equal([7, 0, 1, 0x41, 0, 1], ms.ToArray());
    }

    [Fact]
    public void WritesAtThePositionOfAStreamThatWasRewound()
    {
        using var ms = new MemoryStream();
        ByteUtil.WriteInt32(ms, -1);
        ms.Position = 1;
        ByteUtil.WriteString(ms, "é");
        // The string's count and two bytes start at position 1, overwrite the remaining three 0xFF
        // bytes and extend the stream by one.
        Assert.Equal([0xFF, 0x00, 0x02, 0xC3, 0xA9], ms.ToArray());
    }

    /// <summary>
    /// The second row has only 32768 characters, but at two bytes each they need 65536, one more
    /// than a 16-bit count can hold.
    /// </summary>
    public static TheoryData<string, Action<MemoryStream>> TooLong => new()
    {
        { "String", ms => ByteUtil.WriteString(ms, new string('a', 65536)) },
        { "String", ms => ByteUtil.WriteString(ms, new string('é', 32768)) },
        { "Bytes", ms => ByteUtil.WriteBytes(ms, new byte[65536]) },
    };

    [Theory]
    [MemberData(nameof(TooLong))]
    public void AValueTooLongForItsCountFieldIsRefusedAndNothingIsWritten(string thing, Action<MemoryStream> write)
    {
        using var ms = new MemoryStream();
        // This byte shows that a refused write leaves earlier content alone and adds no count of
        // its own.
        ByteUtil.WriteUInt8(ms, 1);
        var failure = Assert.Throws<ArgumentException>(() => write(ms));
        Assert.StartsWith($"Failed to write '{thing}': ", failure.Message);
        Assert.Equal([1], ms.ToArray());
    }

    /// <summary>
    /// The readers stop earlier, at 4096 for strings and 52400 for bytes, so values this long can
    /// be written but not read back.
    /// </summary>
    [Fact]
    public void TheLongestValuesThatFitTheirCountFieldAreWritten()
    {
        using var ms = new MemoryStream();
        ByteUtil.WriteString(ms, new string('a', 65535));
        ByteUtil.WriteBytes(ms, new byte[65535]);
        Assert.Equal(4 + (2 * 65535), ms.Length);
        Assert.Equal([0xFF, 0xFF], ms.ToArray()[..2]);
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 255 }, "1,2,255,")]
    [InlineData(new byte[] { 0, 16 }, "0,16,")]
    [InlineData(new byte[0], "")]
    public void ToStringListsEachByteWithATrailingComma(byte[] bytes, string expected) =>
        Assert.Equal(expected, ByteUtil.ToString(bytes));
}
