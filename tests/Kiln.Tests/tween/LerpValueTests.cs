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
        var value = new LerpFloat { from = 2, to = 4, start = 2, length = length };
        var expected = 2 + (2 * percent);
        Assert.Equal(length == 0 ? 4f : expected, value.Do(length == 0 ? 2f : now));
        Assert.Equal(length == 0 ? 1f : percent, value.percent);
    }

    [Fact]
    public void LerpFloatFormatsWithTwoDecimals()
    {
        var value = new LerpFloat { from = 1234.5f, to = 2, start = 1, length = 2 };
        value.Do(2);
        Assert.Equal("From:1,234.50 To:2.00 Start:1.00 Stop:3.00 Length:2.00 Percent:0.50", value.ToString());
    }

    [Fact]
    public void VectorAndColourValuesBlendAndMeasure()
    {
        var v2 = new LerpVector2 { from = new(0, 0), to = new(3, -4), start = 0, length = 2 };
        Assert.Equal(new Vector2(1.5f, -2), v2.Do(1));
        Assert.Equal((5f, 3f, 4f, 2f), (v2.distance, v2.distanceX, v2.distanceY, v2.stop));
        var v3 = new LerpVector3 { from = Vector3.Zero, to = new(2, 2, 1), start = 1, length = 1 };
        Assert.Equal(new Vector3(2, 2, 1), v3.Do(9));
        Assert.Equal(3f, v3.distance);
        var c = new LerpColor { from = new Color(0, 0, 0, 0), to = new Color(1, 1, 1, 1), startTime = 1, time = 4 };
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), c.Do(2));
        Assert.Equal(5f, c.stopTime);
    }
}
