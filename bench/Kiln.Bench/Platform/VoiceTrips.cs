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
    // Enough rounds for every method of both sides to reach its final tier: after 60 the trip still ran some code
    // not fully optimised, and its timed rounds came out slower than the same trips timed again afterwards.
    private const int Warmup = 300;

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
            Parts(bench, rounds);
        }
        finally
        {
            bench.Cleanup();
        }
    }

    /// <summary>The trip in its parts, after the timed rounds: where its time goes.</summary>
    private static void Parts(VoiceRoundTripBench bench, int rounds)
    {
        var upload = new double[rounds];
        var play = new double[rounds];
        var step = new double[rounds];
        var steps = 0;
        for (var r = 0; r < rounds; r++)
        {
            bench.Record();
            (upload[r], play[r], var s) = bench.TripParts();
            bench.AfterTrip();
            step[r] = bench.StepAlone();
            steps += s;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"parts (medians): stop to upload callback {Median(upload):F3} ms, play to playing {Median(play):F3} ms, an idle frame step {Median(step):F3} ms, {steps / (double)rounds:F1} steps per trip"));
        var clip = Kiln.Engine.Assets.AudioClip.Create("m", 80000, 1, 8000);
        clip.SetData([.. Enumerable.Range(0, 80000).Select(i => 0.5f * MathF.Sin(i * 0.35f))], 0);
        var folder = Directory.CreateTempSubdirectory("kiln-voice-parts-").FullName;
        var (pack, create, move, unpack, toClip) = (new double[rounds], new double[rounds], new double[rounds], new double[rounds], new double[rounds]);
        byte[] packed = [];
        for (var r = 0; r < rounds; r++)
        {
            var watch = Stopwatch.StartNew();
            using (var memory = new MemoryStream(40064))
            {
                Kiln.Audio.VoiceFormat.Write(clip, 80000, memory);
                packed = memory.ToArray();
            }
            pack[r] = watch.Elapsed.TotalMilliseconds;
            var (a, b) = (Path.Combine(folder, "a.dat"), Path.Combine(folder, "b.dat"));
            watch.Restart();
            File.WriteAllBytes(a, packed);
            create[r] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            File.Move(a, b, true);
            move[r] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            var samples = Kiln.Audio.VoiceFormat.Unpack(packed);
            unpack[r] = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            Kiln.Audio.VoiceFormat.ToClip(samples, 1f);
            toClip[r] = watch.Elapsed.TotalMilliseconds;
            File.Delete(b);
        }
        Directory.Delete(folder, true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steps (medians): pack {Median(pack):F3} ms ({packed.Length} B), create {Median(create):F3} ms, rename {Median(move):F3} ms, unpack {Median(unpack):F3} ms, clip {Median(toClip):F3} ms"));
    }

    private static double Median(double[] times) => times.Order().ElementAt(times.Length / 2);

    private static string Line(string name, double[] times, long bytes) => string.Create(CultureInfo.InvariantCulture,
        $"{name}: median {Median(times):F3} ms (best {times.Min():F3}, worst {times.Max():F3}), {bytes / 1024.0:F0} KiB allocated per trip");
}
