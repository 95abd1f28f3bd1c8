/*
 * Checks that the ByteUtil readers return what the writers wrote, stop at their length limits and
 * fail on short input. A count is tested against its limit first, giving InvalidDataException, and
 * then against the bytes that remain, giving EndOfStreamException. Several tests run over both
 * kinds of stream made by Over, because a reader may take a different path when it can reach the
 * buffer. The last tests measure allocations on the current thread.
 */
using Kiln.Util;

namespace Kiln.Tests.Net.Codec;

public class ByteUtilReadTests
{
    /// <summary>A stream whose buffer is visible (the fast path) and one that hides it.</summary>
    public static TheoryData<bool> StreamKinds => new() { true, false };

    /// <summary>
    /// With publiclyVisible false, TryGetBuffer returns false, so a reader has to go through the
    /// stream's own methods.
    /// </summary>
    private static MemoryStream Over(byte[] bytes, bool visible) =>
        new(bytes, 0, bytes.Length, writable: false, publiclyVisible: visible);

    [Theory]
    [MemberData(nameof(StreamKinds))]
    public void EveryPrimitiveReadsBackWhatWasWritten(bool visible)
    {
        // The stream carries no type tags, so the reads below must follow the order of these
        // writes exactly.
        using var written = new MemoryStream();
        ByteUtil.WriteInt8(written, sbyte.MinValue);
        ByteUtil.WriteUInt8(written, byte.MaxValue);
        ByteUtil.WriteInt16(written, short.MinValue);
        ByteUtil.WriteUInt16(written, ushort.MaxValue);
        ByteUtil.WriteInt32(written, int.MinValue);
        ByteUtil.WriteUInt32(written, uint.MaxValue);
        ByteUtil.WriteFloat32(written, -1.5f);
        ByteUtil.WriteInt64(written, long.MinValue);
        ByteUtil.WriteFloat64(written, Math.PI);
        ByteUtil.WriteUIntVar(written, 1L << 32);
        ByteUtil.WriteString(written, "héllo 世界");
        ByteUtil.WriteBytes(written, [1, 2, 3]);
        ByteUtil.WriteLongBytes(written, [4, 5]);

        using var ms = Over(written.ToArray(), visible);
        Assert.Equal(sbyte.MinValue, ByteUtil.ReadInt8(ms));
        Assert.Equal(byte.MaxValue, ByteUtil.ReadUInt8(ms));
        Assert.Equal(short.MinValue, ByteUtil.ReadInt16(ms));
        Assert.Equal(ushort.MaxValue, ByteUtil.ReadUInt16(ms));
        Assert.Equal(int.MinValue, ByteUtil.ReadInt32(ms));
        Assert.Equal(uint.MaxValue, ByteUtil.ReadUInt32(ms));
        Assert.Equal(-1.5f, ByteUtil.ReadFloat32(ms));
        Assert.Equal(long.MinValue, ByteUtil.ReadInt64(ms));
        Assert.Equal(Math.PI, ByteUtil.ReadFloat64(ms));
        Assert.Equal(1L << 32, ByteUtil.ReadUIntVar(ms));
        Assert.Equal("héllo 世界", ByteUtil.ReadString(ms));
        Assert.Equal([1, 2, 3], ByteUtil.ReadBytes(ms));
        Assert.Equal([4, 5], ByteUtil.ReadLongBytes(ms));
        // The end position proves that no reader left bytes behind or took too many.
        Assert.Equal(ms.Length, ms.Position);
    }

    /// <summary>
    /// A byte carries seven bits of the value, so 127 is the last value to fit one byte and 128 the
    /// first to need two. The value 4294967296 no longer fits 32 bits.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(127L)]
    [InlineData(128L)]
    [InlineData(300L)]
    [InlineData(4294967296L)]
    [InlineData(long.MaxValue)]
    public void UIntVarRoundTrips(long value)
    {
        using var ms = new MemoryStream();
        ByteUtil.WriteUIntVar(ms, value);
        // Writing leaves the position at the end; without the rewind there would be nothing to
        // read.
        ms.Position = 0;
        Assert.Equal(value, ByteUtil.ReadUIntVar(ms));
    }

    [Fact]
    public void UIntVarOfTenContinuedBytesFails()
    {
        // Each 0x80 says that another byte follows but adds only zero bits. The value stays 0, so
        // the failure comes from the length alone. Nine bytes already hold the 63 bits of
        // long.MaxValue.
        using var ms = new MemoryStream(Enumerable.Repeat((byte)0x80, 10).ToArray());
        Assert.Throws<InvalidDataException>(() => ByteUtil.ReadUIntVar(ms));
    }

    [Fact]
    public void UIntVarCutBeforeItsLastByteFails()
    {
        // Both bytes have the continuation bit set, so a third is expected. This counts as missing
        // data, not as invalid data.
        using var ms = new MemoryStream([0x81, 0x80]);
        Assert.Throws<EndOfStreamException>(() => ByteUtil.ReadUIntVar(ms));
    }

    [Fact]
    public void AnEmptyStringReadsAsTheEmptyText()
    {
        using var ms = new MemoryStream([0x00, 0x00]);
        Assert.Equal(string.Empty, ByteUtil.ReadString(ms));
    }

    /// <summary>
    /// Each row gives a big-endian count, the payload size that follows it and the expected
    /// message, with null meaning accepted. Rows come in pairs at the limit and one above it: 0x10
    /// 0x00 is 4096, 0x10 0x01 is 4097. The last row has no payload yet reports the limit, which
    /// shows that the limit is tested first and that the count is unsigned, not -1.
    /// </summary>
    public static TheoryData<string, Func<MemoryStream, object>, byte[], int, string?> Limits => new()
    {
        { "String", ms => ByteUtil.ReadString(ms), [0x10, 0x00], 4096, null },
        { "String", ms => ByteUtil.ReadString(ms), [0x10, 0x01], 4097, "String Length Too long:4097" },
        { "Bytes", ms => ByteUtil.ReadBytes(ms), [0xCC, 0xB0], 52400, null },
        { "Bytes", ms => ByteUtil.ReadBytes(ms), [0xCC, 0xB1], 52401, "Bytes Length Too long:52401" },
        { "LongBytes", ms => ByteUtil.ReadLongBytes(ms), [0x00, 0x10, 0x00, 0x00], 1048576, null },
        { "LongBytes", ms => ByteUtil.ReadLongBytes(ms), [0x00, 0x10, 0x00, 0x01], 1048577, "LongBytes Length Too long:1048577" },
        { "LongBytes", ms => ByteUtil.ReadLongBytes(ms), [0xFF, 0xFF, 0xFF, 0xFF], 0, "LongBytes Length Too long:4294967295" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void CountsAreCheckedAgainstTheirLimits(string thing, Func<MemoryStream, object> read, byte[] count, int payload, string? error)
    {
        var bytes = new byte[count.Length + payload];
        count.CopyTo(bytes, 0);
        // The letter takes one byte in UTF-8, so the text's length equals the byte count.
        bytes.AsSpan(count.Length).Fill((byte)'a');
        using var ms = new MemoryStream(bytes);
        if (error is null)
        {
            var value = read(ms);
            Assert.Equal(payload, value is string text ? text.Length : ((byte[])value).Length);
            return;
        }

        var failure = Assert.Throws<InvalidDataException>(() => read(ms));
        Assert.Equal(error, failure.Message);
        Assert.Contains(thing, failure.Message);
    }

    /// <summary>
    /// Fixed-width rows hold fewer bytes than the type needs. Counted rows promise more than
    /// follows: the String row says 5 and has 2, the Bytes row says 10 and has 3. Their counts are
    /// within the limits, so only the end of the data can stop them.
    /// </summary>
    public static TheoryData<string, Func<MemoryStream, object>, byte[]> Truncated => new()
    {
        { "UInt8", ms => ByteUtil.ReadUInt8(ms), [] },
        { "Int8", ms => ByteUtil.ReadInt8(ms), [] },
        { "Int16", ms => ByteUtil.ReadInt16(ms), [0x01] },
        { "UInt16", ms => ByteUtil.ReadUInt16(ms), [0x01] },
        { "Int32", ms => ByteUtil.ReadInt32(ms), [0x01, 0x02, 0x03] },
        { "UInt32", ms => ByteUtil.ReadUInt32(ms), [0x01] },
        { "Float32", ms => ByteUtil.ReadFloat32(ms), [0x01, 0x02] },
        { "Int64", ms => ByteUtil.ReadInt64(ms), [1, 2, 3, 4, 5, 6, 7] },
        { "Float64", ms => ByteUtil.ReadFloat64(ms), [1, 2, 3] },
        { "String", ms => ByteUtil.ReadString(ms), [0x00, 0x05, 0x41, 0x42] },
        { "Bytes", ms => ByteUtil.ReadBytes(ms), [0x00, 0x0A, 1, 2, 3] },
        { "LongBytes", ms => ByteUtil.ReadLongBytes(ms), [0x00, 0x10, 0x00, 0x00, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Truncated))]
    public void AReadPastTheEndOfTheBodyFailsInsteadOfMakingUpBytes(string thing, Func<MemoryStream, object> read, byte[] bytes)
    {
        foreach (var visible in new[] { true, false })
        {
            using var ms = Over(bytes, visible);
            var failure = Assert.Throws<EndOfStreamException>(() => read(ms));
            Assert.StartsWith($"Failed to read '{thing}': ", failure.Message);
        }
    }

    [Fact]
    public void ALongBlockCountAboveTheRemainingBodyAllocatesNothingOfItsSize()
    {
        // The count is 1048576, exactly the limit, while three bytes remain. A reader that created
        // its array before checking would exceed the 64 KB allowance, which leaves room for the
        // exception itself.
        using var ms = new MemoryStream([0x00, 0x10, 0x00, 0x00, 1, 2, 3]);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<EndOfStreamException>(() => ByteUtil.ReadLongBytes(ms));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);
    }

    [Fact]
    public void MalformedUtf8IsDecodedWithReplacementCharacters()
    {
        // The byte 0xFF cannot occur in UTF-8, so it alone becomes U+FFFD and its neighbours
        // survive.
        using var ms = new MemoryStream([0x00, 0x03, 0x41, 0xFF, 0x42]);
        Assert.Equal("A\uFFFDB", ByteUtil.ReadString(ms));
    }

    [Fact]
    public void FixedWidthAndVariableReadsAllocateNothing()
    {
        using var written = new MemoryStream();
        for (var i = 0; i < 100; i++)
        {
            ByteUtil.WriteInt32(written, i);
            ByteUtil.WriteFloat64(written, i);
            ByteUtil.WriteUIntVar(written, i * 1000L);
            ByteUtil.WriteUInt16(written, (ushort)i);
        }

        var bytes = written.ToArray();
        using var ms = new MemoryStream(bytes, 0, bytes.Length, false, true);
        // A first pass gets JIT compilation and static initialisation out of the way, so the
        // measured pass counts only the reads.
        ReadAll(ms);
        ms.Position = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = ReadAll(ms);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The numbers 0 to 99 add up to 4950. Ints and scaled doubles give 4950 * 1001, the
        // variable ints 4950000 and the ushorts 4950, in total 9909900.
        Assert.Equal(99 * 100 / 2 * 1001.0 + (99 * 100 * 1000L / 2) + (99 * 100 / 2), sum);
    }

    /// <summary>
    /// Reads in the order of the test's writes. Adding to a local double boxes nothing, so the
    /// helper does not disturb the measurement.
    /// </summary>
    private static double ReadAll(MemoryStream ms)
    {
        double sum = 0;
        for (var i = 0; i < 100; i++)
        {
            sum += ByteUtil.ReadInt32(ms);
            sum += ByteUtil.ReadFloat64(ms) * 1000;
            sum += ByteUtil.ReadUIntVar(ms);
            sum += ByteUtil.ReadUInt16(ms);
        }

        return sum;
    }
}
