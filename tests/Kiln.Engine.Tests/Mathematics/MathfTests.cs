/*
 * Checks the scalar math helpers, smoothing over simulated frames, float comparison and colour
 * conversion against known values. A table of cases drives one switch that picks the helper by
 * name. The other tests call their helpers directly.
 */
using Kiln.Engine.Mathematics;

namespace Kiln.Engine.Tests.Mathematics;

public sealed class MathfTests
{
    /// <summary>
    /// The meaning of a, b and c depends on the helper, and c is unused where it is 0 for Repeat,
    /// PingPong and DeltaAngle. Equal ends make InverseLerp return 0. LerpAngle goes the short way,
    /// +20 from 350, so halfway is 360 and is not wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData("Clamp", 5f, 0f, 3f, 3f)]
    [InlineData("Clamp", -1f, 0f, 3f, 0f)]
    [InlineData("Lerp", 0f, 10f, 1.5f, 10f)]
    [InlineData("LerpUnclamped", 0f, 10f, 1.5f, 15f)]
    [InlineData("InverseLerp", 10f, 20f, 15f, 0.5f)]
    [InlineData("InverseLerp", 10f, 10f, 15f, 0f)]
    [InlineData("MoveTowards", 0f, 10f, 3f, 3f)]
    [InlineData("MoveTowards", 9f, 10f, 3f, 10f)]
    [InlineData("Repeat", 7.5f, 3f, 0f, 1.5f)]
    [InlineData("Repeat", -0.5f, 3f, 0f, 2.5f)]
    [InlineData("PingPong", 3.5f, 2f, 0f, 0.5f)]
    [InlineData("DeltaAngle", 350f, 10f, 0f, 20f)]
    [InlineData("DeltaAngle", 10f, 350f, 0f, -20f)]
    [InlineData("LerpAngle", 350f, 10f, 0.5f, 360f)]
    public void HelpersGiveTheExpectedValues(string helper, float a, float b, float c, float expected)
    {
        // An unknown name throws, so a misspelt case fails.
        var actual = helper switch
        {
            "Clamp" => Mathf.Clamp(a, b, c),
            "Lerp" => Mathf.Lerp(a, b, c),
            "LerpUnclamped" => Mathf.LerpUnclamped(a, b, c),
            "InverseLerp" => Mathf.InverseLerp(a, b, c),
            "MoveTowards" => Mathf.MoveTowards(a, b, c),
            "Repeat" => Mathf.Repeat(a, b),
            "PingPong" => Mathf.PingPong(a, b),
            "DeltaAngle" => Mathf.DeltaAngle(a, b),
            "LerpAngle" => Mathf.LerpAngle(a, b, c),
            _ => throw new ArgumentException(helper),
        };
        Assert.Equal(expected, actual, 4);
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        var value = 0f;
        var velocity = 0f;
        for (var i = 0; i < 120; i++)
        {
            // The velocity must be carried from call to call by ref. 120 steps of 1/60 s simulate
            // 2 s, well beyond the 0.3 s smoothing time.
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(value <= 10f);
        }
        Assert.Equal(10f, value, 2);
    }

    [Fact]
    public void ApproximatelyToleratesRoundingOnly()
    {
        Assert.True(Mathf.Approximately(0.1f + 0.2f, 0.3f));
        // Floats near one million are 0.0625 apart, so the sum rounds to the very next float. The
        // tolerance therefore has to grow with the values.
        Assert.True(Mathf.Approximately(1e6f, 1e6f + 0.05f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
    }

    /// <summary>
    /// 0.5 * 255 = 127.5 becomes 128, while -1 and 2 are clamped to 0 and 255.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.92156863f, 0.015686275f, 1f, 255, 235, 4, 255)]
    [InlineData(0.5f, -1f, 2f, 0f, 128, 0, 255, 0)]
    public void ColoursConvertToBytesByRounding(float r, float g, float b, float a, byte r8, byte g8, byte b8, byte a8)
    {
        // The assignment invokes the implicit conversion under test.
        Color32 converted = new Color(r, g, b, a);
        Assert.Equal(new Color32(r8, g8, b8, a8), converted);
        Assert.Equal(Color.yellow, new Color(1f, 0.92156863f, 0.015686275f));
    }
}
