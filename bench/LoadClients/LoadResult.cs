/*
 * Holds a run's combined counts and picks percentiles from its round trips.
 */
namespace Kiln.LoadClients;

/// <summary>The figures of one load run.</summary>
public sealed record LoadResult(
    int Clients,
    int LoggedIn,
    double Seconds,
    long Sent,
    long ReceivedInWindow,
    long ExpectedPositions,
    long ExpectedChats,
    long ReceivedPositions,
    long ReceivedChats,
    long Lost,
    long Doubled,
    long Strays,
    int Closed,
    IReadOnlyList<double> RoundTrips)
{
    /// <summary>
    /// RoundTrips must be in ascending order. With 200 entries, 0.99 picks index 198, and 1 is
    /// capped at 199.
    /// </summary>
    public double Percentile(double p) =>
        RoundTrips.Count == 0 ? double.NaN : RoundTrips[Math.Min(RoundTrips.Count - 1, (int)(p * RoundTrips.Count))];
}
