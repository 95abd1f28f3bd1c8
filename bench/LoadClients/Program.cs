using System.Globalization;
using Kiln.LoadClients;

// Headless players on the framework's connection and codec against a running demo server.
// Usage: LoadClients SCHEMA_FILE PORT CLIENTS SECONDS [--procs K]
//   --procs K spreads the players over K processes of this program and combines their counts;
//   --slice FIRST COUNT REPORT is such a process: it plays players FIRST .. FIRST + COUNT - 1 and writes REPORT.
if (args.Length < 4)
{
    Console.Error.WriteLine("Failed to read the arguments: usage is SCHEMA_FILE PORT CLIENTS SECONDS [--procs K].");
    return 2;
}

var clients = int.Parse(args[2], CultureInfo.InvariantCulture);
var port = int.Parse(args[1], CultureInfo.InvariantCulture);
var seconds = double.Parse(args[3], CultureInfo.InvariantCulture);
if (args.Length >= 8 && args[4] == "--slice")
{
    var slice = new LoadRun(args[0], port, clients, seconds, int.Parse(args[5], CultureInfo.InvariantCulture),
        int.Parse(args[6], CultureInfo.InvariantCulture), new SliceLink(Console.In, Console.Out));
    slice.RunSlice().Write(args[7]);
    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"slice {args[5]}+{args[6]} GC: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}, pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms"));
    return 0;
}

var processes = args.Length >= 6 && args[4] == "--procs" ? int.Parse(args[5], CultureInfo.InvariantCulture) : 1;
LoadResult result;
long startUnix;
if (processes > 1)
{
    var coordinator = new Coordinator(args[0], port, clients, seconds, processes);
    result = coordinator.Run();
    startUnix = coordinator.StartUnixMilliseconds;
}
else
{
    var run = new LoadRun(args[0], port, clients, seconds);
    result = run.Run();
    startUnix = run.StartUnixMilliseconds;
}

var perSecond = result.ReceivedInWindow / result.Seconds;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"clients {result.Clients}, logged in {result.LoggedIn}, {result.Seconds:F1} s, {processes} pump process(es)"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"sent {result.Sent} ({result.Sent / result.Seconds:F0}/s), received {perSecond:F0}/s while sending"));
Console.WriteLine($"positions {result.ReceivedPositions} of {result.ExpectedPositions}, chat messages {result.ReceivedChats} of {result.ExpectedChats}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"round trips {result.RoundTrips.Count}: p50 {result.Percentile(0.5):F2} ms, p99 {result.Percentile(0.99):F2} ms, max {result.Percentile(1):F2} ms"));
Console.WriteLine($"lost {result.Lost}, doubled {result.Doubled}, strays {result.Strays}, closed {result.Closed}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"client (coordinator when spread) GC: gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {GC.CollectionCount(2)}, pause {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms"));
// The sending window in Unix milliseconds, and one line for the script's table.
Console.WriteLine($"WINDOW {startUnix} {startUnix + (long)(result.Seconds * 1000)}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"ROW {result.Clients} {result.Seconds:F1} {(result.Sent + result.ReceivedInWindow) / result.Seconds:F0} {result.Percentile(0.5):F2} {result.Percentile(0.99):F2} {result.Lost} {result.Doubled} {result.LoggedIn} {result.Closed}"));
return result.Lost == 0 && result.Doubled == 0 && result.Strays == 0 && result.LoggedIn == result.Clients ? 0 : 1;
