/*
 * Checks the lerp value structs by calling Do with a time and comparing the blended value and the
 * derived members with numbers worked out by hand.
 */
using System.Numerics;
using Kiln.Engine.Mathematics;
using Kiln.Lerp;

namespace Kiln.Tests.Tween;

public class LerpValueTests
{
    [Theory]
    [InlineData(0f, 5f, 1f)]
    [InlineData(4f, 6f, 1f)]
    [InlineData(2f, 3f, 0.5f)]
    [InlineData(1f, 2f, 0f)]
    public void LerpFloatTakesOneWhenTheProgressIsNotANumber(float length, float now, float percent)
    {
        // With Length 0 and a time equal to Start, progress is 0 / 0, which is not a number, and
        // Percent must become 1. That row ignores its other two arguments; the rest follow (now -
        // 2) / length, so 3 with length 2 gives 0.5.
        var value = new LerpFloat { From = 2, To = 4, Start = 2, Length = length };
        var expected = 2 + (2 * percent);
        Assert.Equal(length == 0 ? 4f : expected, value.Do(length == 0 ? 2f : now));
        Assert.Equal(length == 0 ? 1f : percent, value.Percent);
    }

    [Fact]
    public void LerpFloatFormatsWithTwoDecimals()
    {
        var value = new LerpFloat { From = 1234.5f, To = 2, Start = 1, Length = 2 };
        value.Do(2);
        Assert.Equal("From:1,234.50 To:2.00 Start:1.00 Stop:3.00 Length:2.00 Percent:0.50", value.ToString());
    }

    [Fact]
    public void VectorAndColourValuesBlendAndMeasure()
    {
        var v2 = new LerpVector2 { From = new(0, 0), To = new(3, -4), Start = 0, Length = 2 };
        Assert.Equal(new Vector2(1.5f, -2), v2.Do(1));
        Assert.Equal((5f, 3f, 4f, 2f), (v2.Distance, v2.DistanceX, v2.DistanceY, v2.Stop));
        var v3 = new LerpVector3 { From = Vector3.Zero, To = new(2, 2, 1), Start = 1, Length = 1 };
        // Time 9 is eight lengths past the start, yet the result stays at To.
        Assert.Equal(new Vector3(2, 2, 1), v3.Do(9));
        Assert.Equal(3f, v3.Distance);
        var c = new LerpColor { From = new Color(0, 0, 0, 0), To = new Color(1, 1, 1, 1), StartTime = 1, Time = 4 };
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), c.Do(2));
        Assert.Equal(5f, c.StopTime);
    }
}
