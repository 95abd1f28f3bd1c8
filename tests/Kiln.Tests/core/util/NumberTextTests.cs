/*
 * Pins how doubles become text: whole values print without fraction or exponent, even 1e20,
 * negative zero loses its sign, and very small values use an exponent.
 */
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

public class NumberTextTests
{
    [Theory]
    [InlineData(3.0, "3")]
    [InlineData(-12.0, "-12")]
    [InlineData(-0.0, "0")]
    [InlineData(1e20, "100000000000000000000")]
    [InlineData(0.1, "0.1")]
    [InlineData(2.5, "2.5")]
    [InlineData(1.0 / 3, "0.3333333333333333")]
    [InlineData(1e-7, "1E-07")]
    [InlineData(double.NaN, "NaN")]
    public void Format(double value, string expected) => Assert.Equal(expected, NumberText.Format(value));
}
