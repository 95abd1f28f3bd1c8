/*
 * Checks the integer helpers in IntUtil: byte swaps, clamping, array access with a fallback, and
 * reading or setting single bits.
 */
using Kiln.Util;

namespace Kiln.Tests.Net.Codec;

public class IntUtilTests
{
    [Fact]
    public void SwapsReverseTheBytes()
    {
        Assert.Equal(0x3412, IntUtil.SwapInt16(0x1234));
        Assert.Equal((ushort)0xFFEE, IntUtil.SwapUInt16(0xEEFF));
        Assert.Equal(0x78563412, IntUtil.SwapInt32(0x12345678));
        Assert.Equal(0x01000000u, IntUtil.SwapUInt32(1));
        Assert.Equal(0x0100000000000000L, IntUtil.SwapInt64(1));
        Assert.Equal(0xEFCDAB8967452301UL, IntUtil.SwapUInt64(0x0123456789ABCDEFUL));
    }

    /// <summary>
    /// The last row has its bounds reversed. The value 0 is below the minimum 4, so 4 is returned
    /// at once; clamping to the maximum afterwards would give 1.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 3, 3)]
    [InlineData(-1, 0, 3, 0)]
    [InlineData(2, 0, 3, 2)]
    [InlineData(0, 4, 1, 4)]
    public void RangeTestsTheMinimumFirst(int val, int min, int max, int expected)
    {
        Assert.Equal(expected, IntUtil.Range(val, min, max));
        Assert.Equal(expected, IntUtil.Range((float)val, min, max));
    }

    [Fact]
    public void ClampsAndBitTests()
    {
        Assert.Equal(0u, IntUtil.UInt(-4));
        Assert.Equal(4u, IntUtil.UInt(4));
        // An index equal to the length, or a negative one, returns the fallback 9.
        Assert.Equal(9, IntUtil.SafeGet([1, 2, 3], 3, 9));
        Assert.Equal(9, IntUtil.SafeGet([1, 2, 3], -1, 9));
        Assert.Equal(3, IntUtil.SafeGet([1, 2, 3], 2, 9));
        Assert.True(IntUtil.BitGet(5, 2));
        Assert.False(IntUtil.BitGet(5, 1));
        // Bit indexes wrap at 32, so 34 means bit 2, which is set in 5. Likewise 33 below means
        // bit 1, turning 5 into 7.
        Assert.True(IntUtil.BitGet(5, 34));
        Assert.Equal(4, IntUtil.BitSet(5, 0, false));
        Assert.Equal(7, IntUtil.BitSet(5, 33, true));
        Assert.Equal(3u, IntUtil.Max(3u, 2u));
        Assert.Equal(-2, IntUtil.Min(-2, 1));
        Assert.Equal(1.5f, IntUtil.Max(1.5f, -1f));
    }
}
