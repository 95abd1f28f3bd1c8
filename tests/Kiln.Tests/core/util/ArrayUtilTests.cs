/*
 * Pins the in-place byte reversals and the array reads that fall back to the first element, an
 * empty value or a given default when the index is out of range.
 */
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

public class ArrayUtilTests
{
    [Fact]
    public void ByteReversalsTouchOnlyTheLeadingBytes()
    {
        byte[] bytes = [1, 2, 3, 4, 5, 6, 7, 8, 9];
        ArrayUtil.Byte8Reverse(bytes);
        Assert.Equal([8, 7, 6, 5, 4, 3, 2, 1, 9], bytes);
        // Works on the result of the previous call: the leading 8, 7, 6, 5 become 5, 6, 7, 8 and
        // the rest stays.
        ArrayUtil.Byte4Reverse(bytes);
        Assert.Equal([5, 6, 7, 8, 4, 3, 2, 1, 9], bytes);
        ArrayUtil.Byte2Reverse(bytes);
        Assert.Equal([6, 5, 7, 8, 4, 3, 2, 1, 9], bytes);
        Assert.ThrowsAny<ArgumentException>(() => ArrayUtil.Byte4Reverse([1, 2, 3]));
    }

    [Theory]
    [InlineData(1, "b")]
    [InlineData(5, "a")]
    [InlineData(-1, "a")]
    public void SafeGetFallsBackToTheFirstElement(int index, string expected) =>
        Assert.Equal(expected, ArrayUtil.SafeGet(["a", "b", "c"], index));

    [Fact]
    public void SafeGetOfAnEmptyArrayIsTheEmptyValue()
    {
        // With no first element to fall back on, the result is the type's default: null for a
        // string, 0 for an int.
        Assert.Null(ArrayUtil.SafeGet(Array.Empty<string>(), 0));
        Assert.Equal(0, ArrayUtil.SafeGet(Array.Empty<int>(), 3));
    }

    [Theory]
    [InlineData(2, 30)]
    [InlineData(3, -1)]
    [InlineData(-1, -1)]
    public void SafeGetWithDefault(int index, int expected) => Assert.Equal(expected, ArrayUtil.SafeGet([10, 20, 30], index, -1));
}
