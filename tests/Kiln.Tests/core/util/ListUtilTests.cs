/*
 * Pins the list helpers: ordered de-duplication, wrapping sums and random choice by weight. The
 * weighted choice is tested twice, exactly with FixedRandom, which returns a chosen draw, and
 * statistically over many real draws. Weights whose sum is not positive give index 0 instead of an
 * error.
 */
using Kiln.Util;

namespace Kiln.Tests.Core.Util;

public class ListUtilTests
{
    [Fact]
    public void DistinctKeepsFirstSeenOrder() =>
        Assert.Equal(["b", "a", "c"], ListUtil.Distinct(["b", "a", "b", "c", "a"]));

    /// <summary>
    /// int.MaxValue + 1 wraps to int.MinValue, and the remaining 1 gives the expected value.
    /// </summary>
    [Fact]
    public void SumWraps() => Assert.Equal(int.MinValue + 1, ListUtil.Sum([int.MaxValue, 2]));

    [Fact]
    public void RandOfAnEmptyListIsAnError() => Assert.Throws<ArgumentException>(() => ListUtil.Rand(Array.Empty<int>()));

    // r is the drawn number in [0, sum); the first index whose running total exceeds r wins.
    [Theory]
    [InlineData(new[] { 0, 2, 3 }, 0L, 1)]
    [InlineData(new[] { 0, 2, 3 }, 1L, 1)]
    [InlineData(new[] { 0, 2, 3 }, 2L, 2)]
    [InlineData(new[] { 0, 2, 3 }, 4L, 2)]
    [InlineData(new[] { 2, 0, 1 }, 1L, 0)]
    [InlineData(new[] { 2, 0, 1 }, 2L, 2)]
    [InlineData(new[] { 5 }, 4L, 0)]
    public void WeightedIndexSkipsZeroWeights(int[] weights, long r, int expected) =>
        Assert.Equal(expected, ListUtil.WeightedIndex(weights, new FixedRandom(r)));

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 0 })]
    [InlineData(new[] { -3, 1 })]
    public void WeightedIndexIsZeroWhenTheSumIsNotPositive(int[] weights)
    {
        // The sums are 0, 0 and -2. An empty list also yields 0, so the result is not proof that
        // an element exists.
        Assert.Equal(0, ListUtil.RandList(weights));
        Assert.Equal(0, ListUtil.RandIndex(weights, weights.Length));
    }

    [Fact]
    public void WeightedIndexSumsWithoutOverflow() =>
        Assert.Equal(1, ListUtil.WeightedIndex([int.MaxValue, int.MaxValue], new FixedRandom(int.MaxValue)));

    public static TheoryData<string> Choosers => ["RandList", "RandIndex"];

    [Theory]
    [MemberData(nameof(Choosers))]
    public void WeightedChoicesAreUnbiased(string chooser)
    {
        int[] weights = [1, 0, 1, 2];
        var counts = new int[weights.Length];
        const int draws = 40_000;
        for (var i = 0; i < draws; i++)
        {
            counts[chooser == "RandList" ? ListUtil.RandList(weights) : ListUtil.RandIndex(weights, weights.Length)]++;
        }
        Assert.Equal(0, counts[1]);
        // Expected shares 1/4, 0, 1/4, 1/2; 0.02 is more than six standard deviations.
        Assert.InRange(counts[0] / (double)draws, 0.23, 0.27);
        Assert.InRange(counts[2] / (double)draws, 0.23, 0.27);
        Assert.InRange(counts[3] / (double)draws, 0.48, 0.52);
    }

    private sealed class FixedRandom(long r) : Random
    {
        public override long NextInt64(long maxValue)
        {
            // Ties the bound passed in to the sum of the weights: for 0, 2, 3 a draw of 4 passes
            // when the bound is at least 5.
            Assert.InRange(r, 0, maxValue - 1);
            return r;
        }
    }
}
