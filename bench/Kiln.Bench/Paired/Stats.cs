/*
 * Sorts a copy of the sample and interpolates linearly between neighbouring ranks; an empty sample
 * gives NaN.
 */
namespace Kiln.Bench.Paired;

/// <summary>Order statistics of a sample.</summary>
internal static class Stats
{
    public static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    public static double Percentile(IEnumerable<double> values, double fraction)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
            return double.NaN;
        // For 1, 2, 3, 4 and fraction 0.5 the position is 1.5, halfway between 2 and 3, giving
        // 2.5.
        double position = fraction * (sorted.Length - 1);
        int low = (int)Math.Floor(position);
        // Keeps fraction 1 inside the array.
        int high = Math.Min(low + 1, sorted.Length - 1);
        return sorted[low] + ((sorted[high] - sorted[low]) * (position - low));
    }
}
