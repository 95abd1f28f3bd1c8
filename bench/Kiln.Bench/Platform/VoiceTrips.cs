using System.Diagnostics;
using System.Globalization;

namespace Kiln.Bench.Platform;

/// <summary>
/// The voice round trip timed alone, interleaved with its baseline in one process: for each round, a bare
/// HttpClient POST and GET of the message's bytes, then a recorded message from its stop to its playing start
/// (recording and clean-up stay outside the times). Prints best, median and worst of each and their ratio.
/// </summary>
public static class VoiceTrips
{
    private const int Warmup = 60;

    public static void Run(int rounds)
    {
        var bench = new VoiceRoundTripBench();
        bench.Setup();
        bench.TimeTripsAlone();
        try
        {
            var bare = new double[rounds];
            var trip = new double[rounds];
            long bareBytes = 0, tripBytes = 0, recordBytes = 0;
            // Warm-up rounds, then a pause, so that both sides run fully compiled code: the HttpClient's is precompiled.
            for (var r = -Warmup; r < rounds; r++)
            {
                if (r == 0)
                    Thread.Sleep(500);
                var before = GC.GetTotalAllocatedBytes(true);
                var watch = Stopwatch.StartNew();
                bench.HttpClientPostAndGet();
                var t = watch.Elapsed.TotalMilliseconds;
                var middle = GC.GetTotalAllocatedBytes(true);
                bench.Record();
                var recorded = GC.GetTotalAllocatedBytes(true);
                var u = bench.Trip();
                var after = GC.GetTotalAllocatedBytes(true);
                bench.AfterTrip();
                if (r < 0)
                    continue;
                (bare[r], trip[r]) = (t, u);
                bareBytes += middle - before;
                tripBytes += after - recorded;
                recordBytes += recorded - middle;
            }
            Console.WriteLine(Line("bare POST + GET", bare, bareBytes / rounds));
            Console.WriteLine(Line("voice round trip", trip, tripBytes / rounds));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording (harness feeding and start, untimed): {recordBytes / rounds / 1024.0:F0} KiB allocated"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio (trip / bare): median {Median(trip) / Median(bare):F2}, best {trip.Min() / bare.Min():F2}"));
        }
        finally
        {
            bench.Cleanup();
        }
    }

    private static double Median(double[] times) => times.Order().ElementAt(times.Length / 2);

    private static string Line(string name, double[] times, long bytes) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: median {Median(times):F3} ms (best {times.Min():F3}, worst {times.Max():F3}), {bytes / 1024.0:F0} KiB allocated per trip");
}
