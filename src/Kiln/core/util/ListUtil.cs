namespace Kiln.Util;

public static class ListUtil
{
    /// <summary>The distinct values of <paramref name="list"/> in first-seen order.</summary>
    public static List<T> Distinct<T>(IEnumerable<T> list)
    {
        var seen = new HashSet<T>();
        var result = new List<T>();
        foreach (var item in list)
        {
            if (seen.Add(item))
            {
                result.Add(item);
            }
        }
        return result;
    }

    /// <summary>A uniformly chosen element of a list that must not be empty.</summary>
    public static T Rand<T>(IReadOnlyList<T> l)
    {
        if (l.Count == 0)
        {
            throw new ArgumentException("Failed to choose 'an element': the list is empty.", nameof(l));
        }
        return l[Random.Shared.Next(l.Count)];
    }

    /// <summary>The 32-bit, wrapping sum.</summary>
    public static int Sum(IEnumerable<int> ints)
    {
        var sum = 0;
        foreach (var value in ints)
        {
            sum = unchecked(sum + value);
        }
        return sum;
    }

    /// <summary>An index chosen with probability proportional to its weight; 0 when the weights sum to 0 or less.</summary>
    public static int RandList(IReadOnlyList<int> il) => WeightedIndex(il, Random.Shared);

    /// <summary>The same weighted choice as <see cref="RandList"/>; <paramref name="count"/> is not used.</summary>
    public static int RandIndex(IReadOnlyList<int> weights, int count) => WeightedIndex(weights, Random.Shared);

    /// <summary>
    /// Draws r in [0, sum) and returns the first index whose running total is greater than r, so a zero
    /// weight is never chosen while the sum is positive.
    /// </summary>
    internal static int WeightedIndex(IReadOnlyList<int> weights, Random random)
    {
        long sum = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
        }
        if (sum <= 0)
        {
            return 0;
        }
        var r = random.NextInt64(sum);
        long total = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            total += weights[i];
            if (total > r)
            {
                return i;
            }
        }
        return 0;
    }
}
