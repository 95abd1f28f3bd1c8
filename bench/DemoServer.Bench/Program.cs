/*
 * Runs the same load of good players twice, each time against a newly started server, and compares
 * the runs. RunAsync starts the server and the clients, waits for the players, samples memory,
 * then releases the hostile clients and condenses everything into a RunResult. The top-level code
 * prints a table and ratios, then turns the checks into the exit code: 0 if all hold, 1 otherwise.
 */
using System.Globalization;
using DemoServer.Bench;

// Demo server under attack: 100 good players echoing, first alone (the baseline), then beside 100 hostile
// clients of four kinds (or those named). Prints latencies, the server's peak resident memory and the ratios between the runs.
var serverDll = args.Length > 0 ? args[0] : "samples/demo-server/bin/Release/net10.0/DemoServer.dll";
var seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 15;
// The hostile kinds to mount, in turn; all four by default.
var kinds = args.Length > 2 ? [.. args[2].Split(',').Select(Enum.Parse<HostileKind>)] : Enum.GetValues<HostileKind>();
const int Good = 100;
const int Hostile = 100;
const double P99Goal = 50;

var baseline = await RunAsync("baseline: 100 good", hostile: 0);
var attacked = await RunAsync("attack: 100 good + 100 hostile", Hostile);

Console.WriteLine();
Console.WriteLine("| run | echoes sent | answered | p50 ms | p99 ms | max ms | server peak RSS MiB |");
Console.WriteLine("|---|---|---|---|---|---|---|");
foreach (var run in new[] { baseline, attacked })
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {run.Name} | {run.EchoesSent} | {run.EchoesAnswered} | {run.P50Milliseconds:F3} | {run.P99Milliseconds:F3} | {run.MaxMilliseconds:F1} | {run.PeakResidentBytes / 1048576.0:F1} |"));
}

Console.WriteLine();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"p99 attack / baseline: {attacked.P99Milliseconds / baseline.P99Milliseconds:F2}"));
// The cast makes this a floating-point division; two longs would cut a ratio of 1.8 down to 1.
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"peak RSS attack / baseline: {(double)attacked.PeakResidentBytes / baseline.PeakResidentBytes:F2}"));
Console.WriteLine("hostile clients closed by the server (from its log lines): "
    + string.Join(", ", attacked.ClosedByKind.Select(pair => $"{pair.Key} {pair.Value}")));

var passed = true;
foreach (var run in new[] { baseline, attacked })
{
    // Only the first five failures are printed, but the check below counts them all.
    foreach (var failure in run.Failures.Take(5))
    {
        Console.WriteLine($"FAIL {run.Name}: {failure}");
    }

    // The &= operator does not short-circuit, so Check runs and prints its line even after an
    // earlier one has failed.
    passed &= Check(run.Failures.Count == 0 && run.EchoesAnswered == run.EchoesSent, $"{run.Name}: every echo answered");
    // A run with no latencies has NaN as its p99, which compares false and so fails here.
    passed &= Check(run.P99Milliseconds <= P99Goal, $"{run.Name}: p99 {run.P99Milliseconds:F3} ms <= {P99Goal} ms");
}

return passed ? 0 : 1;

static bool Check(bool holds, string what)
{
    Console.WriteLine($"{(holds ? "PASS" : "FAIL")} {what}");
    return holds;
}

async Task<RunResult> RunAsync(string name, int hostile)
{
    using var server = await ServerProcess.StartAsync(serverDll);
    var runEnds = new TaskCompletionSource();
    // Kinds are dealt round robin: 100 clients over four kinds makes 25 of each, while a single
    // named kind gets all 100.
    var attackers = Enumerable.Range(0, hostile).Select(i => new HostileClient(kinds[i % kinds.Length], i)).ToList();
    // Attackers are started before the players' deadline is computed, and only held in a list
    // here, since they finish only after the run ends.
    var attacking = attackers.Select(a => Task.Run(() => a.RunAsync(server.Port, runEnds.Task))).ToList();

    var until = DateTime.UtcNow.AddSeconds(seconds);
    var players = Enumerable.Range(0, Good).Select(_ => new GoodClient()).ToList();
    await Task.WhenAll(players.Select((p, i) => Task.Run(() => p.RunAsync(server.Port, i, until))));
    // The peak must be read while the server process is alive, and is taken before the attackers
    // are released so that it describes the loaded server.
    var peak = server.PeakResidentBytes;
    // Releases the hostile clients; awaiting them before this would hang on those that are holding
    // their connections.
    runEnds.SetResult();
    await Task.WhenAll(attacking);

    var latencies = players.SelectMany(p => p.Latencies).Order().ToArray();
    // Indexes the sorted latencies directly, without interpolation: of 1000 values, p99 is the one
    // at index 990. The Min keeps the index inside the array, and an empty run gives NaN.
    double Percentile(double p) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(p * latencies.Length))];
    var lines = server.Lines;
    // The counts rest on the wording of the server's log, so changing those messages there turns
    // them to zero here without an error.
    var closed = new Dictionary<string, int>
    {
        ["send queue over its bound"] = lines.Count(l => l.Contains("Failed to queue a packet", StringComparison.Ordinal)),
        ["no preamble in time"] = lines.Count(l => l.Contains("no preamble within", StringComparison.Ordinal)),
        ["idle"] = lines.Count(l => l.Contains("no byte moved", StringComparison.Ordinal)),
    };
    Console.WriteLine($"{name}: done, {lines.Count} server log lines");
    return new RunResult(
        name,
        Good,
        players.Sum(p => p.Sent),
        players.Sum(p => p.Answered),
        Percentile(0.50),
        Percentile(0.99),
        latencies.Length == 0 ? double.NaN : latencies[^1],
        peak,
        [.. players.Select(p => p.Failure).OfType<string>()],
        closed);
}
