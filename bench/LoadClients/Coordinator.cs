/*
 * Run starts one child process per slice and talks to it over redirected standard input and
 * output. Each child prints READY with its players' server ids; once all have done so, each gets
 * the same START line with the common time and every id. The children then play, write a report
 * file and exit, and the reports are read and combined. Child processes and the temporary folder
 * are cleaned up on success and on failure.
 */
using System.Diagnostics;
using System.Globalization;

namespace Kiln.LoadClients;

/// <summary>
/// Spreads the players over several processes of this program, each playing a slice with its own codec
/// and pump: waits until every slice has logged in, gives them one start time a moment ahead and the
/// players' server ids, then combines their reports.
/// </summary>
public sealed class Coordinator(string schemaFile, int port, int clients, double seconds, int processes)
{
    /// <summary>
    /// Leaves time for the START line to reach every slice before the start it names.
    /// </summary>
    private static readonly TimeSpan StartLead = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Zero until Run has heard READY from every slice.
    /// </summary>
    public long StartUnixMilliseconds { get; private set; }

    public LoadResult Run()
    {
        var folder = Directory.CreateTempSubdirectory("load-slices-");
        var children = new List<(Process Process, string Report)>();
        try
        {
            for (var k = 0; k < processes; k++)
            {
                // Taking both bounds from the same formula leaves no gap or overlap when the
                // division is uneven: 10 clients over 3 processes give firsts 0, 3 and 6 with
                // counts 3, 3 and 4.
                var first = clients * k / processes;
                var count = clients * (k + 1) / processes - first;
                var report = Path.Combine(folder.FullName, $"slice{k}.bin");
                children.Add((Spawn(first, count, report), report));
            }

            var ids = new List<string>();
            foreach (var (process, _) in children)
            {
                // Blocks until this slice has logged in; null means its output ended first.
                var line = process.StandardOutput.ReadLine();
                if (line is null || !line.StartsWith("READY", StringComparison.Ordinal))
                {
                    throw new InvalidOperationException($"Failed to start slice process {process.Id}: it said '{line}' instead of READY.");
                }

                // Skips the word READY; the rest of the line is ids.
                ids.AddRange(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1));
            }

            // Sent as Unix time, which each slice converts to a Stopwatch timestamp of its own.
            StartUnixMilliseconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + (long)StartLead.TotalMilliseconds;
            var start = string.Create(CultureInfo.InvariantCulture, $"START {StartUnixMilliseconds} ") + string.Join(' ', ids);
            foreach (var (process, _) in children)
            {
                process.StandardInput.WriteLine(start);
                process.StandardInput.Flush();
            }

            var reports = new List<SliceReport>();
            foreach (var (process, report) in children)
            {
                // Output is read to its end before the wait, since a child blocked on a full pipe
                // would never exit.
                process.StandardOutput.ReadToEnd();
                process.WaitForExit();
                if (process.ExitCode != 0)
                {
                    throw new InvalidOperationException($"Failed to run slice process {process.Id}: it exited with {process.ExitCode}.");
                }

                reports.Add(SliceReport.Read(report));
            }

            return SliceReport.Combine(reports);
        }
        finally
        {
            // After a failure some children may still be running, so they are killed before the
            // folder they report into is deleted.
            foreach (var (process, _) in children)
            {
                if (!process.HasExited)
                {
                    process.Kill();
                }

                process.Dispose();
            }

            folder.Delete(recursive: true);
        }
    }

    private Process Spawn(int first, int count, string report)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Started through the dotnet host, the program is its first argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet")
        {
            info.ArgumentList.Add(typeof(Coordinator).Assembly.Location);
        }

        // The order matches what the program parses: "--slice" must be the fifth argument,
        // followed by first, count and report path.
        foreach (var arg in new[] { schemaFile, Text(port), Text(clients), Text(seconds), "--slice", Text(first), Text(count), report })
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("Failed to start a slice process: no process.");
    }

    /// <summary>
    /// Invariant culture, as the child parses with it; whole numbers print without a decimal point,
    /// so integers pass through too.
    /// </summary>
    private static string Text(double value) => value.ToString(CultureInfo.InvariantCulture);
}
